using System.Numerics;

namespace Brickfall.Physics;

/// <summary>Everything a step works on, kept between steps so that stepping does not allocate.</summary>
internal sealed class StepContext
{
    private Obstacle[] _obstacles = new Obstacle[64];

    public LayerMatrix Layers { get; } = new();

    public EventBuffer Events { get; } = new();

    public Vector2 Gravity { get; set; }

    public int MaxImpactsPerStep { get; set; } = 16;

    /// <summary>When false, every body tests every obstacle (kept to check the grid against).</summary>
    public bool UseGrid { get; set; } = true;

    public ObstacleGrid Grid { get; } = new();

    public float Dt { get; private set; }

    public int ObstacleCount { get; private set; }

    public Span<Obstacle> Obstacles => _obstacles.AsSpan(0, ObstacleCount);

    /// <summary>Solid pairs within contact distance at the end of the previous step.</summary>
    public HashSet<long> PreviousContacts { get; private set; } = [];

    public HashSet<long> CurrentContacts { get; private set; } = [];

    /// <summary>Trigger pairs overlapping at the end of the previous step.</summary>
    public HashSet<long> PreviousOverlaps { get; private set; } = [];

    public HashSet<long> CurrentOverlaps { get; private set; } = [];

    /// <summary>Starts a step: snapshots the static and kinematic bodies and rolls the pair memory over.</summary>
    public void Begin(List<PhysicsBody> bodies, float dt)
    {
        Dt = dt;
        Events.Clear();
        (PreviousContacts, CurrentContacts) = (CurrentContacts, PreviousContacts);
        (PreviousOverlaps, CurrentOverlaps) = (CurrentOverlaps, PreviousOverlaps);
        CurrentContacts.Clear();
        CurrentOverlaps.Clear();

        ObstacleCount = 0;
        foreach (PhysicsBody body in bodies)
        {
            if (body.Type == BodyType.Dynamic || !body.Enabled)
            {
                continue;
            }

            if (ObstacleCount == _obstacles.Length)
            {
                Array.Resize(ref _obstacles, _obstacles.Length * 2);
            }

            _obstacles[ObstacleCount++] = Snapshot(body, dt);
        }

        if (UseGrid)
        {
            Grid.Build(Obstacles);
        }
    }

    /// <summary>Obstacles whose bounds may touch the box, ascending: from the grid, or all of them without it.</summary>
    public void Nearby(Vector2 min, Vector2 max, IndexList result)
    {
        if (UseGrid)
        {
            Grid.Query(min, max, result);
            return;
        }

        result.Clear();
        for (int i = 0; i < ObstacleCount; i++)
        {
            result.Add(i);
        }
    }

    private static Obstacle Snapshot(PhysicsBody body, float dt)
    {
        Shape shape = body.Shape;
        Vector2 start = body.Center;
        Vector2 velocity = body.Type == BodyType.Kinematic ? body.Velocity : Vector2.Zero;
        Vector2 end = start + velocity * dt;
        Vector2 extents = shape.Extents;
        return new Obstacle
        {
            Body = body,
            Start = start,
            Velocity = velocity,
            Half = shape.HalfExtents,
            Radius = shape.Radius,
            Min = Vector2.Min(start, end) - extents,
            Max = Vector2.Max(start, end) + extents,
            Layer = body.Layer,
            IsTrigger = body.IsTrigger,
            Bounciness = body.Bounciness,
            Friction = body.Friction,
        };
    }
}
