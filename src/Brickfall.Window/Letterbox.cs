using System.Numerics;

namespace Brickfall.Window;

/// <summary>
/// Where the emulated device screen sits in the window: scaled to fit, centred, with bars on the two spare sides.
/// Converts window points to device screen pixels.
/// </summary>
public readonly record struct Letterbox(Vector2 Offset, float Scale, Vector2 ScreenSize)
{
    /// <summary>The largest centred fit of <paramref name="screenSize"/> into a window of the given size.</summary>
    public static Letterbox Fit(Vector2 windowSize, Vector2 screenSize)
    {
        var scale = MathF.Max(1e-6f, MathF.Min(windowSize.X / screenSize.X, windowSize.Y / screenSize.Y));
        var offset = (windowSize - screenSize * scale) / 2;
        return new Letterbox(offset, scale, screenSize);
    }

    /// <summary>Size of the scaled screen in window pixels.</summary>
    public Vector2 Size => ScreenSize * Scale;

    /// <summary>A window point in device screen pixels, origin top left, y down.</summary>
    public Vector2 ToScreen(Vector2 windowPoint) => (windowPoint - Offset) / Scale;

    /// <summary>A window point in device screen pixels with y up, the way pointer positions are reported.</summary>
    public Vector2 ToPointer(Vector2 windowPoint)
    {
        var p = ToScreen(windowPoint);
        return new Vector2(p.X, ScreenSize.Y - p.Y);
    }

    /// <summary>Whether a window point falls on the screen rather than on a bar.</summary>
    public bool Contains(Vector2 windowPoint)
    {
        var p = ToScreen(windowPoint);
        return p.X >= 0 && p.Y >= 0 && p.X <= ScreenSize.X && p.Y <= ScreenSize.Y;
    }
}
