using System.Numerics;
using Brickfall.Physics;

namespace Brickfall.Runtime;

/// <summary>
/// Base of the 2D colliders. Each collider is one body of the physics world: dynamic when its object carries a dynamic
/// <see cref="Rigidbody2D"/>, kinematic with a kinematic one, static otherwise. Sizes are in the object's local units
/// (scaled by its world scale); the physics works in world units. A trigger reports entries instead of bouncing.
/// </summary>
public abstract class Collider2D : Component
{
    private bool _isTrigger;
    private PhysicsMaterial2D? _material;
    private Vector2 _offset;
    internal PhysicsBody? Body;
    internal Vector3 LastWrittenPosition;
    /// <summary>What the physics last derived from the transform and the sizes, and the stamps it holds for.</summary>
    internal Synced Sync;

    public bool IsTrigger
    {
        get => _isTrigger;
        set { _isTrigger = value; if (Body is not null) Body.IsTrigger = value; }
    }

    public Vector2 Offset
    {
        get => _offset;
        set { _offset = value; ShapeChanged(); }
    }

    /// <summary>A size or the offset changed: what the physics derived from them is out of date.</summary>
    private protected void ShapeChanged() => Sync.Valid = false;

    public PhysicsMaterial2D? Material
    {
        get => _material;
        set { _material = value; ApplyMaterial(); }
    }

    public Rigidbody2D? AttachedRigidbody => GetComponent<Rigidbody2D>();

    /// <summary>The shape in world units for the current world scale.</summary>
    internal abstract Shape WorldShape(Vector3 lossyScale);

    protected internal override void Awake() => Physics2DSystem.Of(Engine.Current).Attach(this);

    protected internal override void OnDestroy() => Physics2DSystem.Of(Engine.Current).Detach(this);

    internal BodyType ResolveType() => GetComponent<Rigidbody2D>()?.BodyType ?? BodyType.Static;

    internal void ApplyMaterial()
    {
        if (Body is null) return;
        Body.Bounciness = _material?.Bounciness ?? 0f;
        Body.Friction = _material?.Friction ?? 0.4f;
        Body.IsTrigger = _isTrigger;
    }

    /// <summary>World position of the collider's centre.</summary>
    internal Vector3 WorldCenter()
    {
        var s = Transform.LossyScale;
        return Transform.Position + new Vector3(Offset.X * s.X, Offset.Y * s.Y, 0);
    }
}
