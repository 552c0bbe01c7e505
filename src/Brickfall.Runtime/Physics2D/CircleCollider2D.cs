using System.Numerics;
using Brickfall.Physics;

namespace Brickfall.Runtime;

/// <summary>A circle collider of <see cref="Radius"/> local units.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    internal override Shape WorldShape(Vector3 s) => Shape.Circle(Math.Abs(Radius * s.X));
}
