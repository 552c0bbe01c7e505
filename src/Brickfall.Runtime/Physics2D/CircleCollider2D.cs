/*
 * Supplies a circle shape; a changed radius reaches the body in a later physics step.
 */
using System.Numerics;
using Brickfall.Physics;

namespace Brickfall.Runtime;

/// <summary>A circle collider of <see cref="Radius"/> local units.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    /// <summary>
    /// Only the X scale counts: radius 0.5 at scale (-4, 2) gives 2.
    /// </summary>
    internal override Shape WorldShape(Vector3 s) => Shape.Circle(Math.Abs(Radius * s.X));
}
