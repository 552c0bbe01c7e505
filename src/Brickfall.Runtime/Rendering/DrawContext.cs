using System.Numerics;

namespace Brickfall.Runtime;

/// <summary>What a drawable needs while the scene is turned into draw commands: the camera, the list and the inherited opacity.</summary>
public sealed class DrawContext
{
    internal DrawContext() { }

    // The camera's position and scale, read once per frame: the camera does not move while the scene is collected.
    private Vector3 _cameraPosition;
    private float _pixelsPerUnit;

    public Camera Camera { get; private set; } = null!;
    public DrawList List { get; private set; } = null!;
    /// <summary>Opacity inherited from canvas groups above the drawable.</summary>
    public float Alpha { get; internal set; } = 1f;

    internal void Begin(Camera camera, DrawList list)
    {
        Camera = camera;
        List = list;
        Alpha = 1f;
        _cameraPosition = camera.Transform.Position;
        _pixelsPerUnit = camera.PixelsPerUnit;
    }

    /// <summary>World point to draw-list pixels: the camera's world-to-screen mapping, then y flipped.</summary>
    public Vector2 ToDraw(Vector3 world)
    {
        var c = _cameraPosition;
        var ppu = _pixelsPerUnit;
        var screenY = (world.Y - c.Y) * ppu + InputState.ScreenSize.Y / 2;
        return new Vector2((world.X - c.X) * ppu + InputState.ScreenSize.X / 2, InputState.ScreenSize.Y - screenY);
    }

    internal float PixelsPerUnit => _pixelsPerUnit;

    /// <summary>Draw-list pixels per unit of the transform's local space (x axis).</summary>
    public float PixelScale(Transform t) => Math.Abs(t.LossyScale.X) * _pixelsPerUnit;

    public Color Fade(Color c) => Alpha >= 1f ? c : c with { A = c.A * Alpha };

    /// <summary>Adds a shape covering a rectangle given in the transform's local space.</summary>
    public void AddLocalRect(Transform t, Vector2 localMin, Vector2 localMax, in DrawCommand template)
    {
        var cmd = template;
        AddLocalRectInPlace(t, localMin, localMax, ref cmd);
    }

    /// <summary>As above, filling in <paramref name="cmd"/> itself: a command is over a hundred bytes, and balls draw hundreds a frame.</summary>
    internal void AddLocalRectInPlace(Transform t, Vector2 localMin, Vector2 localMax, ref DrawCommand cmd)
    {
        var s = t.LossyScale;
        if (s.X == 0 || s.Y == 0) return;
        var center = t.TransformPoint(new Vector3((localMin + localMax) / 2, 0));
        cmd.Center = ToDraw(center);
        var ppu = _pixelsPerUnit;
        cmd.Size = new Vector2(Math.Abs((localMax.X - localMin.X) * s.X), Math.Abs((localMax.Y - localMin.Y) * s.Y)) * ppu;
        cmd.Rotation = -t.Rotation;
        cmd.Color = Fade(cmd.Color);
        if (cmd.Color.A <= 0) return;
        List.Add(cmd);
    }
}
