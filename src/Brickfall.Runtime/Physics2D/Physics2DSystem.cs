using System.Numerics;
using Brickfall.Physics;

namespace Brickfall.Runtime;

/// <summary>
/// Connects the colliders of the scene to the physics world. Each step: bodies take their transforms (static and kinematic
/// bodies follow every move a tween makes; a dynamic body moved by code is teleported), the world steps, dynamic bodies
/// write their positions back, then contact and trigger callbacks go to every enabled component of both objects that has such a hook.
/// Callbacks whose collider was destroyed or switched off by an earlier callback of the same step are skipped.
/// </summary>
public sealed class Physics2DSystem : IPhysicsSystem
{
    private readonly List<Collider2D> _colliders = new();
    private readonly Collision2D _collision = new();

    public PhysicsWorld World { get; } = new();

    /// <summary>The engine's physics system, made on first use.</summary>
    public static Physics2DSystem Of(Engine engine)
    {
        if (engine.Physics is Physics2DSystem s) return s;
        var system = new Physics2DSystem();
        engine.Physics = system;
        return system;
    }

    /// <summary>Whether bodies of two layers collide (both ways).</summary>
    public void SetLayerCollision(int a, int b, bool collide) => World.SetLayerCollision(a, b, collide);

    public int BodyCount => _colliders.Count;

    private static bool HasArea(Vector3 scale) => Math.Abs(scale.X) > 1e-6f && Math.Abs(scale.Y) > 1e-6f;

    internal void Attach(Collider2D c)
    {
        if (c.Body is not null) return;
        var scale = c.Transform.LossyScale;
        if (!HasArea(scale)) scale = Vector3.One;
        var center = c.WorldCenter();
        c.Body = World.CreateBody(c.ResolveType(), c.WorldShape(scale), new Vector2(center.X, center.Y), c.GameObject.Layer);
        c.Body.UserData = c;
        c.ApplyMaterial();
        c.LastWrittenPosition = center;
        if (c.AttachedRigidbody is { } rb)
        {
            c.Body.Velocity = rb.PendingVelocity;
            c.Body.GravityScale = rb.GravityScale;
        }
        _colliders.Add(c);
    }

    internal void Detach(Collider2D c)
    {
        if (c.Body is null) return;
        World.Remove(c.Body);
        c.Body = null;
        _colliders.RemoveReference(c);
    }

    public void Step(float dt)
    {
        foreach (var c in _colliders) PushTransform(c);
        World.Step(dt);
        foreach (var c in _colliders) PullTransform(c);
        Dispatch();
    }

    private static void PushTransform(Collider2D c)
    {
        var body = c.Body!;
        if (!c.IsActiveAndEnabled)
        {
            body.Enabled = false;
            return;
        }
        var t = c.Transform;
        if (!c.Sync.HoldsFor(t))
        {
            var scale = t.LossyScale;
            // A collider scaled to nothing (a brick popping in from zero) has no shape to collide with.
            var hasArea = HasArea(scale);
            // Sizes may change after creation (a template builder sets them) as well as the world scale.
            c.Sync = new Synced { Valid = true, HasArea = hasArea, Shape = hasArea ? c.WorldShape(scale) : default, Center = c.WorldCenter(), Stamp = t.ChangeStamp };
        }
        body.Enabled = c.Sync.HasArea;
        if (!body.Enabled) return;
        body.Layer = c.GameObject.Layer;
        var shape = c.Sync.Shape;
        if (shape != body.Shape) body.Shape = shape;
        var center = c.Sync.Center;
        if (body.Type != BodyType.Dynamic || center != c.LastWrittenPosition)
            body.Position = new Vector2(center.X, center.Y);
    }

    private static void PullTransform(Collider2D c)
    {
        var body = c.Body!;
        if (body.Type != BodyType.Dynamic || !body.Enabled) return;
        var t = c.Transform;
        // Writing the position leaves the scale, so the shape, as it was; only the centre is new.
        var held = c.Sync.HoldsFor(t);
        var s = t.LossyScale;
        var z = t.Position.Z;
        t.Position = new Vector3(body.Position.X - c.Offset.X * s.X, body.Position.Y - c.Offset.Y * s.Y, z);
        c.LastWrittenPosition = c.WorldCenter();
        if (!held) return;
        c.Sync.Center = c.LastWrittenPosition;
        c.Sync.Stamp = t.ChangeStamp;
    }

    private void Dispatch()
    {
        var events = World.Events;
        if (events.Length == 0) return;
        var engine = Engine.Current;
        for (var i = 0; i < events.Length; i++)
        {
            var e = events[i];
            if (e.A.UserData is not Collider2D a || e.B.UserData is not Collider2D b) continue;
            if (!Reporting(a) || !Reporting(b)) continue;
            if (e.Kind == PhysicsEventKind.ContactEnter)
            {
                SendContact(engine, a, b, e.Point, e.Normal);
                if (Reporting(a) && Reporting(b)) SendContact(engine, b, a, e.Point, -e.Normal);
            }
            else
            {
                SendTrigger(engine, a, b);
                if (Reporting(a) && Reporting(b)) SendTrigger(engine, b, a);
            }
        }
    }

    // A collider destroyed or switched off by an earlier callback of the step (a brick put back in its pool) reports no more.
    private static bool Reporting(Collider2D c) => c.IsAlive() && c.Enabled;

    private void SendContact(Engine engine, Collider2D self, Collider2D other, Vector2 point, Vector2 normal)
    {
        var components = self.GameObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if ((c.Hooks & ComponentHooks.CollisionEnter) == 0 || !c.IsActiveAndEnabled) continue;
            _collision.Collider = other;
            _collision.Point = point;
            _collision.Normal = normal;
            engine.Guard(c, "OnCollisionEnter2D", _collision, static (x, col) => x.OnCollisionEnter2D(col));
        }
    }

    private static void SendTrigger(Engine engine, Collider2D self, Collider2D other)
    {
        var components = self.GameObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if ((c.Hooks & ComponentHooks.TriggerEnter) == 0 || !c.IsActiveAndEnabled) continue;
            engine.Guard(c, "OnTriggerEnter2D", other, static (x, o) => x.OnTriggerEnter2D(o));
        }
    }
}
