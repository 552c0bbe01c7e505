using System.Numerics;

namespace Brickfall.Runtime;

/// <summary>What a drawable needs while the scene is turned into draw commands: the camera, the list and the inherited opacity.</summary>
public sealed class DrawContext
{
    internal DrawContext() { }

    public Camera Camera { get; internal set; } = null!;
    public DrawList List { get; internal set; } = null!;
    /// <summary>Opacity inherited from canvas groups above the drawable.</summary>
    public float Alpha { get; internal set; } = 1f;

    public Vector2 ToDraw(Vector3 world) => Camera.ScreenToDraw(Camera.WorldToScreenPoint(world));

    /// <summary>Draw-list pixels per unit of the transform's local space (x axis).</summary>
    public float PixelScale(Transform t) => Math.Abs(t.LossyScale.X) * Camera.PixelsPerUnit;

    public Color Fade(Color c) => Alpha >= 1f ? c : c with { A = c.A * Alpha };

    /// <summary>Adds a shape covering a rectangle given in the transform's local space.</summary>
    public void AddLocalRect(Transform t, Vector2 localMin, Vector2 localMax, in DrawCommand template)
    {
        var s = t.LossyScale;
        if (s.X == 0 || s.Y == 0) return;
        var center = t.TransformPoint(new Vector3((localMin + localMax) / 2, 0));
        var cmd = template;
        cmd.Center = ToDraw(center);
        var ppu = Camera.PixelsPerUnit;
        cmd.Size = new Vector2(Math.Abs((localMax.X - localMin.X) * s.X), Math.Abs((localMax.Y - localMin.Y) * s.Y)) * ppu;
        cmd.Rotation = -t.Rotation;
        cmd.Color = Fade(cmd.Color);
        if (cmd.Color.A <= 0) return;
        List.Add(cmd);
    }
}
