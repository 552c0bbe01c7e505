using System.Numerics;

namespace Brickfall.Physics;

/// <summary>Everything a step works on, kept between steps so that stepping does not allocate.</summary>
internal sealed class StepContext
{
    // Two arrays side by side, one record per obstacle at the same index: what every nearby move reads, and the rest.
    private HotObstacle[] _hot = new HotObstacle[64];
    private Obstacle[] _obstacles = new Obstacle[64];
    private bool _useGrid = true;

    public LayerMatrix Layers { get; } = new();

    public EventBuffer Events { get; } = new();

    public Vector2 Gravity { get; set; }

    public int MaxImpactsPerStep { get; set; } = 16;

    /// <summary>A field, so the mover can count in place.</summary>
    public PhysicsCounters Counters;

    /// <summary>When false, every body tests every obstacle (kept to check the grid against).</summary>
    public bool UseGrid
    {
        get => _useGrid;
        set
        {
            _useGrid = value;
            Grid.Invalidate();
        }
    }

    public ObstacleGrid Grid { get; } = new();

    public float Dt { get; private set; }

    public int ObstacleCount { get; private set; }

    public Span<HotObstacle> Hot => _hot.AsSpan(0, ObstacleCount);

    public Span<Obstacle> Obstacles => _obstacles.AsSpan(0, ObstacleCount);

    /// <summary>Solid pairs within contact distance at the end of the previous step.</summary>
    public HashSet<long> PreviousContacts { get; private set; } = [];

    public HashSet<long> CurrentContacts { get; private set; } = [];

    /// <summary>Trigger pairs overlapping at the end of the previous step.</summary>
    public HashSet<long> PreviousOverlaps { get; private set; } = [];

    public HashSet<long> CurrentOverlaps { get; private set; } = [];

    /// <summary>
    /// Starts a step: snapshots the static and kinematic bodies (<paramref name="fixedBodies"/>, in creation order) and
    /// rolls the pair memory over. A static body whose snapshot is still in its slot and that has not changed since
    /// keeps that snapshot.
    /// </summary>
    public void Begin(List<PhysicsBody> fixedBodies, float dt)
    {
        Dt = dt;
        Events.Clear();
        (PreviousContacts, CurrentContacts) = (CurrentContacts, PreviousContacts);
        (PreviousOverlaps, CurrentOverlaps) = (CurrentOverlaps, PreviousOverlaps);
        CurrentContacts.Clear();
        CurrentOverlaps.Clear();

        int previousCount = ObstacleCount;
        bool boundsChanged = false;
        ObstacleCount = 0;
        for (int b = 0; b < fixedBodies.Count; b++)
        {
            PhysicsBody body = fixedBodies[b];
            if (!body.Enabled)
            {
                continue;
            }

            if (ObstacleCount == _obstacles.Length)
            {
                Array.Resize(ref _obstacles, _obstacles.Length * 2);
                Array.Resize(ref _hot, _obstacles.Length);
            }

            int index = ObstacleCount++;
            ref Obstacle slot = ref _obstacles[index];
            if (body.Type == BodyType.Static && ReferenceEquals(slot.Body, body) && slot.Version == body.Version)
            {
                continue;
            }

            ref HotObstacle hot = ref _hot[index];
            Vector2 oldMin = hot.Min, oldMax = hot.Max;
            Snapshot(body, dt, out hot, out slot);
            boundsChanged |= hot.Min != oldMin || hot.Max != oldMax;
        }

        // Drop references to bodies no longer simulated, so removed bodies can be collected.
        for (int i = ObstacleCount; i < previousCount; i++)
        {
            _obstacles[i] = default;
            _hot[i] = default;
        }

        // The grid holds obstacle indices by their bounds only, so it stays valid while every index keeps its bounds
        // (a board at rest: the usual case while balls fly).
        if (UseGrid && (boundsChanged || previousCount != ObstacleCount || !Grid.IsBuilt))
        {
            Grid.Build(Hot);
        }
    }

    /// <summary>
    /// Hands <paramref name="visitor"/> each obstacle whose bounds touch the box, once: in no particular order from the
    /// grid, ascending without it.
    /// </summary>
    public void Visit<T>(Vector2 min, Vector2 max, ref T visitor)
        where T : struct, IObstacleVisitor
    {
        ReadOnlySpan<HotObstacle> hot = Hot;
        if (UseGrid)
        {
            Grid.Visit(min, max, hot, ref visitor);
            return;
        }

        for (int i = 0; i < hot.Length; i++)
        {
            ref readonly HotObstacle o = ref hot[i];
            if (o.Touches(min, max)) visitor.Visit(i, in o);
        }
    }

    /// <summary>Obstacles whose bounds may touch the box, ascending: exactly those from the grid, or all of them without it.</summary>
    public void Nearby(Vector2 min, Vector2 max, IndexList result)
    {
        if (UseGrid)
        {
            Grid.Query(min, max, Hot, result);
            return;
        }

        result.Clear();
        for (int i = 0; i < ObstacleCount; i++)
        {
            result.Add(i);
        }
    }

    private static void Snapshot(PhysicsBody body, float dt, out HotObstacle hot, out Obstacle cold)
    {
        Shape shape = body.Shape;
        Vector2 start = body.Center;
        Vector2 velocity = body.Type == BodyType.Kinematic ? body.Velocity : Vector2.Zero;
        Vector2 end = start + velocity * dt;
        Vector2 extents = shape.Extents;
        hot = new HotObstacle
        {
            Min = Vector2.Min(start, end) - extents,
            Max = Vector2.Max(start, end) + extents,
            Start = start,
            Velocity = velocity,
            Half = shape.HalfExtents,
            Radius = shape.Radius,
            Flags = HotObstacle.FlagsOf(body.Layer, body.IsTrigger),
        };
        cold = new Obstacle
        {
            Body = body,
            Bounciness = body.Bounciness,
            Friction = body.Friction,
            Version = body.Version,
        };
    }
}
