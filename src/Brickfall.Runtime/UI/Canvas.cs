using System.Numerics;

namespace Brickfall.Runtime;

/// <summary>
/// The root of a user interface: a rectangle of the 720×1280 reference resolution placed in front of the main camera, so one
/// canvas unit is one pixel of the emulated screen (and 100 canvas units are one world unit with the default camera).
/// The window backend scales the whole screen into the window with letterboxing.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceResolution = InputState.ScreenSize;

    protected internal override void Awake() => FitToCamera();

    /// <summary>Sizes and places the canvas to cover the main camera's view exactly.</summary>
    public void FitToCamera()
    {
        if (GameObject.RectTransform is not { } rect) throw new InvalidOperationException("A canvas needs a UI object (with a rect transform).");
        rect.SizeDelta = ReferenceResolution;
        var camera = Camera.Main;
        var ppu = camera?.PixelsPerUnit ?? 100f;
        rect.LocalScale = new Vector3(1f / ppu, 1f / ppu, 1f);
        var c = camera?.Transform.Position ?? Vector3.Zero;
        rect.LocalPosition = new Vector3(c.X, c.Y, 0);
    }
}
