/*
 * Supplies a box shape; resizing only marks the synced shape stale until a physics step recomputes
 * it.
 */
using System.Numerics;
using Brickfall.Physics;

namespace Brickfall.Runtime;

/// <summary>An axis-aligned box collider of <see cref="Size"/> local units.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    /// <summary>
    /// Passes half extents, kept non-negative under mirroring: size 2 at scale -3 gives 3.
    /// </summary>
    internal override Shape WorldShape(Vector3 s) =>
        Shape.Box(new Vector2(Math.Abs(Size.X * s.X) / 2, Math.Abs(Size.Y * s.Y) / 2));
}
