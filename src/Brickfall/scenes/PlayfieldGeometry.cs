using System.Numerics;

namespace Brickfall.Scenes;

/// <summary>
/// Where the playfield's parts sit, in the playfield's own frame (canvas units; the origin is the resting point of cell
/// (0, 0) before the first slide, columns 100 apart). The newest row rests at y = 685 and each older row 100 lower, so
/// the 7th row from the newest rests at 85 and the 8th at −15: the lose line lies between, at 0, low enough that the
/// OutBack overshoot of a slide (about 10 units) does not make the 7th row touch it.
/// </summary>
public static class PlayfieldGeometry
{
    /// <summary>The playfield origin within the canvas (centre origin).</summary>
    public static readonly Vector2 Origin = new(-300, -440);
    public const float LeftWall = -50, RightWall = 650, TopWall = 850;
    public const float WallThickness = 40;
    public const float LoseLineY = 0;
    /// <summary>Launcher centre; a stopped ball rests here.</summary>
    public static readonly Vector2 Launcher = new(300, -62);
    /// <summary>Top of the landing edge: just below a ball resting at the launcher.</summary>
    public const float LandingTop = -77;
    public const float Bottom = LandingTop;
}
