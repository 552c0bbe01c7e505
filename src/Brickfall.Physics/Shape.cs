using System.Numerics;

namespace Brickfall.Physics;

/// <summary>
/// An axis-aligned rounded box: a core box of <see cref="HalfExtents"/> grown by <see cref="Radius"/>.
/// A circle is a rounded box with zero extents, a plain box one with zero radius. Shapes never rotate.
/// </summary>
public readonly record struct Shape
{
    private Shape(Vector2 halfExtents, float radius, Vector2 offset)
    {
        if (!(halfExtents.X >= 0f) || !(halfExtents.Y >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(halfExtents), "Half extents must be zero or positive.");
        }

        if (!(radius >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), "Radius must be zero or positive.");
        }

        if (halfExtents == Vector2.Zero && radius == 0f)
        {
            throw new ArgumentException("A shape needs a size.");
        }

        HalfExtents = halfExtents;
        Radius = radius;
        Offset = offset;
    }

    /// <summary>Half size of the core box (zero for a circle).</summary>
    public Vector2 HalfExtents { get; }

    /// <summary>Rounding radius around the core box (the radius for a circle, zero for a box).</summary>
    public float Radius { get; }

    /// <summary>Centre of the shape relative to the body position.</summary>
    public Vector2 Offset { get; }

    /// <summary>True when the shape is a plain circle.</summary>
    public bool IsCircle => HalfExtents == Vector2.Zero;

    /// <summary>Half size of the shape's bounding box.</summary>
    public Vector2 Extents => HalfExtents + new Vector2(Radius);

    /// <summary>A circle of the given radius.</summary>
    public static Shape Circle(float radius, Vector2 offset = default) => new(Vector2.Zero, radius, offset);

    /// <summary>An axis-aligned box of the given half size.</summary>
    public static Shape Box(Vector2 halfExtents, Vector2 offset = default) => new(halfExtents, 0f, offset);

    /// <summary>An axis-aligned box with rounded corners.</summary>
    public static Shape RoundedBox(Vector2 halfExtents, float radius, Vector2 offset = default) => new(halfExtents, radius, offset);
}
