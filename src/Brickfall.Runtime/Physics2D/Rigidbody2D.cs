using System.Numerics;
using Brickfall.Physics;

namespace Brickfall.Runtime;

/// <summary>Makes the object's collider a moving body. Velocity is in world units per second.</summary>
public sealed class Rigidbody2D : Component
{
    private Vector2 _pendingVelocity;

    public BodyType BodyType { get; set; } = BodyType.Dynamic;
    public float GravityScale { get; set; }

    private PhysicsBody? Body => GetComponent<Collider2D>()?.Body;

    public Vector2 Velocity
    {
        get => Body?.Velocity ?? _pendingVelocity;
        set
        {
            _pendingVelocity = value;
            if (Body is { } b) b.Velocity = value;
        }
    }

    internal Vector2 PendingVelocity => _pendingVelocity;
}
