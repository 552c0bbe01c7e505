using System.Numerics;

namespace Brickfall.Physics;

/// <summary>
/// A body in a <see cref="PhysicsWorld"/>. All properties may be read and written between steps,
/// including while handling the events of the last step.
/// </summary>
public sealed class PhysicsBody
{
    private int _layer;
    private Shape _shape;
    private Vector2 _position;
    private Vector2 _velocity;
    private bool _enabled = true;
    private bool _isTrigger;
    private float _bounciness = 1f;
    private float _friction;

    internal PhysicsBody(PhysicsWorld world, int id, BodyType type, Shape shape, Vector2 position)
    {
        World = world;
        Id = id;
        Type = type;
        Shape = shape;
        Position = position;
    }

    /// <summary>The world holding this body, or null once removed.</summary>
    public PhysicsWorld? World { get; internal set; }

    /// <summary>Creation number, unique within its world; also the tie-break for event order.</summary>
    public int Id { get; }

    /// <summary>Static, kinematic or dynamic.</summary>
    public BodyType Type { get; }

    /// <summary>Collision shape, relative to <see cref="Position"/>.</summary>
    public Shape Shape
    {
        get => _shape;
        set
        {
            if (!Bits.Same(_shape.HalfExtents, value.HalfExtents) || !Bits.Same(_shape.Radius, value.Radius) ||
                !Bits.Same(_shape.Offset, value.Offset)) Version++;
            _shape = value;
        }
    }

    /// <summary>World position of the body; writing it teleports the body.</summary>
    public Vector2 Position
    {
        get => _position;
        set
        {
            if (!Bits.Same(_position, value)) Version++;
            _position = value;
        }
    }

    /// <summary>Velocity in units per second; ignored for static bodies.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set
        {
            if (!Bits.Same(_velocity, value)) Version++;
            _velocity = value;
        }
    }

    /// <summary>Collision layer, 0 to 31, filtered by the world's layer matrix.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, LayerMatrix.LayerCount - 1);
            if (_layer == value) return;
            _layer = value;
            Version++;
        }
    }

    /// <summary>A disabled body is not simulated: it does not move, collide or trigger.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled != value) Version++;
            _enabled = value;
        }
    }

    /// <summary>A trigger never blocks anything; it only reports <see cref="PhysicsEventKind.TriggerEnter"/>.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value) Version++;
            _isTrigger = value;
        }
    }

    /// <summary>Restitution; a pair bounces with the larger of its two values (1 keeps the normal speed).</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            if (!Bits.Same(_bounciness, value)) Version++;
            _bounciness = value;
        }
    }

    /// <summary>Friction; a pair uses the geometric mean of its two values, so 0 on either side means none.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            if (!Bits.Same(_friction, value)) Version++;
            _friction = value;
        }
    }

    /// <summary>Multiplier of the world gravity for a dynamic body.</summary>
    public float GravityScale { get; set; }

    /// <summary>Free slot for the owner of the body.</summary>
    public object? UserData { get; set; }

    /// <summary>
    /// Where a step leaves a dynamic body. <see cref="Version"/> is left alone: it only tells whether a static body's
    /// snapshot can be kept, and a dynamic body is never snapshotted.
    /// </summary>
    internal void SetMotion(Vector2 position, Vector2 velocity)
    {
        _position = position;
        _velocity = velocity;
    }

    /// <summary>Centre of the shape in world space.</summary>
    public Vector2 Center => Position + Shape.Offset;

    /// <summary>Counts changes to what a step snapshots of a static body, so an unchanged one is not snapshotted again.</summary>
    internal int Version { get; private set; }

    /// <summary>True when the body was touching a solid body at the end of the last step.</summary>
    internal bool WasTouching { get; set; }
}
