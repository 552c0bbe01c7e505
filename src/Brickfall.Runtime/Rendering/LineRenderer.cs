/*
 * Keeps a copy of world points and turns them into a single line command on each draw.
 * SetPositions fills the world buffer, and Draw maps it through the context into a screen buffer
 * of the same length, which the command refers to without copying.
 */
using System.Numerics;

namespace Brickfall.Runtime;

/// <summary>A polyline through world points.</summary>
public sealed class LineRenderer : Component, IDrawable
{
    private Vector3[] _positions = [];
    private Vector2[] _screen = [];

    public int PositionCount { get; private set; }
    /// <summary>Width in screen pixels of the reference screen.</summary>
    public float Width { get; set; } = 6f;
    public Color Color { get; set; } = Color.White;

    /// <summary>Exactly these points (the count becomes the array's length).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        // Both buffers grow together and never shrink, so PositionCount, not the array length,
        // says how many entries are valid; later ones may be left from a longer line.
        if (_positions.Length < points.Length)
        {
            _positions = new Vector3[points.Length];
            _screen = new Vector2[points.Length];
        }
        points.CopyTo(_positions);
        PositionCount = points.Length;
    }

    public Vector3 GetPosition(int index) =>
        index < PositionCount ? _positions[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Draw(DrawContext context)
    {
        // One point makes no segment, so nothing is added.
        if (PositionCount < 2) return;
        for (var i = 0; i < PositionCount; i++) _screen[i] = context.ToDraw(_positions[i]);
        context.List.Add(new DrawCommand
        {
            Kind = DrawKind.Line,
            Points = _screen,
            PointCount = PositionCount,
            Thickness = Width,
            Color = context.Fade(Color),
        });
    }
}
