using System.Numerics;

namespace Brickfall.Physics;

/// <summary>
/// A 2D world of axis-aligned circles and boxes stepped at a fixed rate. Bodies may be created, removed and
/// changed only between steps; the events of a step are read after it.
/// </summary>
/// <remarks>
/// <para>Dynamic bodies move with continuous collision against static and kinematic bodies: each step they
/// find their earliest impact, bounce, and carry on for the rest of the step, up to
/// <see cref="MaxImpactsPerStep"/> times. Nothing ever rotates.</para>
/// <para>Dynamic bodies pass through each other and report nothing. Static and kinematic bodies never push
/// each other either; between them only trigger overlaps are reported, tested at the end of the step.</para>
/// <para>A dynamic body found overlapping a solid at the start of a step (one was teleported onto the other)
/// is pushed out the shortest way.</para>
/// </remarks>
public sealed class PhysicsWorld
{
    private readonly List<PhysicsBody> _bodies = [];

    // The same bodies split by type, each in creation order, so a step walks only the ones each pass needs.
    private readonly List<PhysicsBody> _dynamic = [];
    private readonly List<PhysicsBody> _fixed = [];
    private readonly List<PhysicsBody> _kinematic = [];
    private readonly IReadOnlyList<PhysicsBody> _bodiesView;
    private readonly StepContext _ctx = new();
    private readonly BodyMover _mover;
    private readonly IndexList _nearby = new();
    private int _nextId;
    private bool _stepping;

    /// <summary>Creates an empty world with zero gravity.</summary>
    public PhysicsWorld()
    {
        _mover = new BodyMover(_ctx);
        _bodiesView = _bodies.AsReadOnly();
    }

    /// <summary>Acceleration applied to dynamic bodies, scaled by their <see cref="PhysicsBody.GravityScale"/>.</summary>
    public Vector2 Gravity
    {
        get => _ctx.Gravity;
        set => _ctx.Gravity = value;
    }

    /// <summary>Moves, candidates and impacts counted since <see cref="ResetCounters"/>.</summary>
    public PhysicsCounters Counters => _ctx.Counters;

    public void ResetCounters() => _ctx.Counters = default;

    /// <summary>
    /// Bounces a dynamic body may take in one step. A body that runs out (wedged between bodies) stops where
    /// it is for the rest of that step.
    /// </summary>
    public int MaxImpactsPerStep
    {
        get => _ctx.MaxImpactsPerStep;
        set => _ctx.MaxImpactsPerStep = Math.Max(1, value);
    }

    /// <summary>
    /// Whether bodies find the obstacles near them through a uniform grid (the default) or test every obstacle.
    /// Both give the same results; the grid keeps a body's cost from growing with the number of obstacles.
    /// </summary>
    public bool UseBroadphase
    {
        get => _ctx.UseGrid;
        set => _ctx.UseGrid = value;
    }

    /// <summary>Side of a broadphase cell in world units.</summary>
    public float BroadphaseCellSize
    {
        get => _ctx.Grid.CellSize;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _ctx.Grid.CellSize = value;
        }
    }

    /// <summary>Bodies in creation order.</summary>
    public IReadOnlyList<PhysicsBody> Bodies => _bodiesView;

    /// <summary>Events of the last <see cref="Step"/>, in a fixed order; valid until the next step.</summary>
    public ReadOnlySpan<PhysicsEvent> Events => _ctx.Events.Items;

    /// <summary>Adds a body. Not allowed during a step.</summary>
    public PhysicsBody CreateBody(BodyType type, Shape shape, Vector2 position, int layer = 0)
    {
        ThrowIfStepping();
        var body = new PhysicsBody(this, _nextId++, type, shape, position) { Layer = layer };
        _bodies.Add(body);
        (type == BodyType.Dynamic ? _dynamic : _fixed).Add(body);
        if (type == BodyType.Kinematic) _kinematic.Add(body);
        return body;
    }

    /// <summary>Removes a body; it keeps its state but is no longer simulated. Not allowed during a step.</summary>
    public bool Remove(PhysicsBody body)
    {
        ThrowIfStepping();
        if (!ReferenceEquals(body.World, this))
        {
            return false;
        }

        _bodies.RemoveReference(body);
        (body.Type == BodyType.Dynamic ? _dynamic : _fixed).RemoveReference(body);
        if (body.Type == BodyType.Kinematic) _kinematic.RemoveReference(body);
        body.World = null;
        return true;
    }

    /// <summary>Sets whether layers <paramref name="a"/> and <paramref name="b"/> interact (both ways).</summary>
    public void SetLayerCollision(int a, int b, bool collide) => _ctx.Layers.Set(a, b, collide);

    /// <summary>Whether layers <paramref name="a"/> and <paramref name="b"/> interact.</summary>
    public bool GetLayerCollision(int a, int b)
    {
        LayerMatrix.Check(a);
        LayerMatrix.Check(b);
        return _ctx.Layers.Collides(a, b);
    }

    /// <summary>Advances the world by <paramref name="dt"/> seconds and collects the events of the step.</summary>
    public void Step(float dt)
    {
        if (!(dt > 0f) || float.IsInfinity(dt))
        {
            throw new ArgumentOutOfRangeException(nameof(dt), dt, "The step must be a positive time.");
        }

        ThrowIfStepping();
        _stepping = true;
        try
        {
            _ctx.Begin(_fixed, dt);
            for (int i = 0; i < _dynamic.Count; i++)
            {
                PhysicsBody body = _dynamic[i];
                if (body.Enabled)
                {
                    _mover.Move(body);
                }
            }

            for (int i = 0; i < _kinematic.Count; i++)
            {
                PhysicsBody body = _kinematic[i];
                if (body.Enabled)
                {
                    body.Position += body.Velocity * dt;
                }
            }

            FixedTriggerPass.Run(_ctx, _nearby);
        }
        finally
        {
            _stepping = false;
        }
    }

    private void ThrowIfStepping()
    {
        if (_stepping)
        {
            throw new InvalidOperationException("The world is in the middle of a step.");
        }
    }
}
