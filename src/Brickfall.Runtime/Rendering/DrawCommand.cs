using System.Numerics;

namespace Brickfall.Runtime;

/// <summary>What one draw command paints.</summary>
public enum DrawKind
{
    /// <summary>A filled rectangle (rounded when <see cref="DrawCommand.Roundness"/> &gt; 0), rotated about its centre.</summary>
    Rect,
    /// <summary>A rectangle outline of <see cref="DrawCommand.Thickness"/> pixels.</summary>
    RectOutline,
    /// <summary>A filled circle inscribed in the rectangle.</summary>
    Circle,
    /// <summary>A ring inscribed in the rectangle, <see cref="DrawCommand.Thickness"/> pixels wide.</summary>
    Ring,
    /// <summary>A picture file stretched over the rectangle.</summary>
    Texture,
    /// <summary>Text laid out in the rectangle.</summary>
    Text,
    /// <summary>A polyline through <see cref="DrawCommand.Points"/>.</summary>
    Line,
    /// <summary>Every live particle of <see cref="DrawCommand.Particles"/>, each one a rectangle or circle of its own.</summary>
    Particles,
}

/// <summary>Horizontal and vertical placement of text in its rectangle.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// One primitive in screen space: pixels of the 720×1280 reference screen, origin at the top left, y down
/// (the way a window draws). The window backend scales the whole screen into the window.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    /// <summary>Centre of the rectangle.</summary>
    public Vector2 Center;
    public Vector2 Size;
    /// <summary>Clockwise degrees on screen.</summary>
    public float Rotation;
    public Color Color;
    /// <summary>0 square corners … 1 fully round (fraction of the shorter side).</summary>
    public float Roundness;
    public float Thickness;
    public string? Text;
    public float FontSize;
    public bool Bold;
    public TextAnchor Alignment;
    /// <summary>Shrink the font until the text fits the rectangle.</summary>
    public bool BestFit;
    /// <summary>Break lines at spaces to fit the rectangle's width.</summary>
    public bool Wrap;
    /// <summary>Picture file path for <see cref="DrawKind.Texture"/>.</summary>
    public string? TexturePath;
    /// <summary>For <see cref="DrawKind.Texture"/>: fill the rectangle keeping the picture's proportions, cropping what overhangs.</summary>
    public bool Cover;
    /// <summary>Screen points for <see cref="DrawKind.Line"/>; a reused buffer, valid during the frame.</summary>
    public Vector2[]? Points;
    public int PointCount;
    /// <summary>For <see cref="DrawKind.Particles"/>: the system whose particles to paint (see <see cref="ParticleSystem.TryGetParticle"/>).</summary>
    public ParticleSystem? Particles;
}
