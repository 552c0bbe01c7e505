using System.Numerics;

namespace Brickfall.Runtime;

/// <summary>
/// The orthographic main camera. It shows <see cref="OrthographicSize"/> world units above and below its position on
/// the 720×1280 emulated screen. Screen points are pixels with y up; z of a screen point is the depth from the camera.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 6.4f;
    public Color BackgroundColor { get; set; } = Color.FromBytes(24, 26, 38);

    /// <summary>The first active camera.</summary>
    public static Camera? Main => Engine.Current.FindObjectOfType<Camera>();

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => InputState.ScreenSize.Y / (2 * OrthographicSize);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = Transform.Position;
        var ppu = PixelsPerUnit;
        return new Vector3(
            (world.X - c.X) * ppu + InputState.ScreenSize.X / 2,
            (world.Y - c.Y) * ppu + InputState.ScreenSize.Y / 2,
            world.Z - c.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var c = Transform.Position;
        var ppu = PixelsPerUnit;
        return new Vector3(
            (screen.X - InputState.ScreenSize.X / 2) / ppu + c.X,
            (screen.Y - InputState.ScreenSize.Y / 2) / ppu + c.Y,
            c.Z + screen.Z);
    }

    /// <summary>Screen pixels with y up to draw-list pixels with y down.</summary>
    public static Vector2 ScreenToDraw(Vector3 screen) => new(screen.X, InputState.ScreenSize.Y - screen.Y);
}
