using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brickfall.Physics;

/// <summary>
/// Moves one dynamic body through a step with continuous collision against the static and kinematic bodies:
/// find the earliest impact along the path, bounce, and carry on with the time left.
/// </summary>
// Every local is written before it is read; zeroing the move's large frame on each call showed up in profiles.
[SkipLocalsInit]
internal sealed class BodyMover
{
    /// <summary>Overlap deeper than this at the start of a step is treated as a teleport and pushed out.</summary>
    private const float PushOutSlop = 1e-4f;

    /// <summary>A solid pair this close at the end of a step counts as still touching.</summary>
    private const float ContactSkin = 1e-3f;

    private readonly StepContext _ctx;
    // The candidates of a move split as they are found: solids take part in push-out, impacts and contact memory,
    // triggers only in the trigger sweep (skipped when there are none). Each list is sorted before anything that
    // depends on its order reads it.
    private readonly IndexList _candidates = new();
    private readonly IndexList _triggerCandidates = new();
    private readonly IndexList _contacted = new();
    private readonly IndexList _triggered = new();

    private Vector2 _half;
    private float _radius;
    private Vector2 _pos;
    private Vector2 _vel;
    private uint _layerMask;
    private bool _bodyIsTrigger;

    // The walk's own impact search, over the whole step from where the body starts.
    private bool _testImpacts;
    private bool _walkInvalid;
    private bool _sorted;
    private int _best;
    private float _bestT;
    private Vector2 _bestNormal;

    public BodyMover(StepContext ctx)
    {
        _ctx = ctx;
    }

    public void Move(PhysicsBody body)
    {
        float dt = _ctx.Dt;
        Shape shape = body.Shape;
        _half = shape.HalfExtents;
        _radius = shape.Radius;
        _pos = body.Position + shape.Offset;
        _vel = body.Velocity + _ctx.Gravity * (body.GravityScale * dt);
        _layerMask = _ctx.Layers.MaskOf(body.Layer);
        _bodyIsTrigger = body.IsTrigger;
        _contacted.Clear();
        _triggered.Clear();

        float reachSpeed = Magnitude(_vel);
        int hit = WalkAndFindFirstImpact(body, reachSpeed * dt, out float t, out Vector2 normal);
        _ctx.Counters.Moves++;

        float time = 0f;
        int impacts = 0;
        while (true)
        {
            float remaining = dt - time;
            float span = hit >= 0 ? remaining * t : remaining;
            if (_triggerCandidates.Count > 0)
            {
                SweepTriggers(body, time, span);
            }

            _pos += _vel * span;
            time = hit >= 0 ? time + span : dt;
            if (hit < 0)
            {
                break;
            }

            _ctx.Counters.Impacts++;
            _vel = Respond(body, _vel, in _ctx.Hot[hit], in _ctx.Obstacles[hit], normal);
            Touch(body, hit, normal);

            // Out of impacts (wedged between bodies): stop here for the rest of the step rather than risk tunnelling.
            if (++impacts >= _ctx.MaxImpactsPerStep)
            {
                break;
            }

            // A bounce off a moving body or a bounciness above 1 can speed the body up beyond what was gathered for.
            float speed = Magnitude(_vel);
            if (speed > reachSpeed)
            {
                reachSpeed = speed;
                Gather(speed * (dt - time));
            }

            if (!(time < dt))
            {
                break;
            }

            SortCandidates();
            hit = FindImpact(time, dt - time, out t, out normal);
        }

        body.SetMotion(_pos - shape.Offset, _vel);
        if (_triggered.Count > 0 || _contacted.Count > 0 || body.WasTouching)
        {
            Finish(body);
        }
    }

    /// <summary>
    /// Gathers the obstacles the body could reach within <paramref name="reach"/> units and, in the same walk over them,
    /// finds the earliest impact of the step as if nothing needed pushing out. When something does (or an impact time
    /// cannot be ordered), it pushes out and searches again over the sorted candidates, exactly as one pass after the other.
    /// </summary>
    private int WalkAndFindFirstImpact(PhysicsBody body, float reach, out float t, out Vector2 normal)
    {
        _testImpacts = true;
        _walkInvalid = false;
        _best = -1;
        _bestT = 1f;
        _bestNormal = Vector2.Zero;
        Collect(reach);
        _testImpacts = false;
        if (!_walkInvalid)
        {
            t = _bestT;
            normal = _bestNormal;
            return _best;
        }

        SortCandidates();
        PushOut(body);
        return FindImpact(0f, _ctx.Dt, out t, out normal);
    }

    /// <summary>Collects the obstacles that the body could reach within <paramref name="reach"/> units.</summary>
    private void Gather(float reach)
    {
        Collect(reach);
        SortCandidates();
    }

    private void Collect(float reach)
    {
        _candidates.Clear();
        _triggerCandidates.Clear();
        _sorted = false;
        Vector2 extents = _half + new Vector2(_radius + reach + ContactSkin);
        var walk = new CandidateWalk(this);
        _ctx.Visit(_pos - extents, _pos + extents, ref walk);
        if (_triggerCandidates.Count > 1)
        {
            _triggerCandidates.Sort();
        }

        _ctx.Counters.Candidates += _candidates.Count + _triggerCandidates.Count;
    }

    /// <summary>One obstacle whose bounds touch the move's: filtered by layer, split, and (on the first walk) swept.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Consider(int index, ref readonly HotObstacle o)
    {
        if ((_layerMask & (1u << o.Layer)) == 0)
        {
            return;
        }

        if (_bodyIsTrigger || o.IsTrigger)
        {
            _triggerCandidates.Add(index);
            return;
        }

        _candidates.Add(index);
        if (!_testImpacts || _walkInvalid)
        {
            return;
        }

        // Overlapping deeper than the slop needs pushing out, which moves the body for the candidates after it.
        Vector2 p = _pos - o.Start;
        Vector2 half = _half + o.Half;
        float radius = _radius + o.Radius;
        if (RoundedBoxMath.WithinBounds(p, half, radius, 0f) && RoundedBoxMath.SignedDistance(p, half, radius, out _) < -PushOutSlop)
        {
            _walkInvalid = true;
            return;
        }

        if (!Sweep(in o, 0f, _ctx.Dt, _bestT, out float tIn, out Vector2 normal))
        {
            return;
        }

        // In any order, the earliest impact wins and the lower index breaks a tie, as in the ascending search.
        if (float.IsNaN(tIn))
        {
            _walkInvalid = true;
        }
        else if (tIn < _bestT || (tIn == _bestT && (_best < 0 || index < _best)))
        {
            _best = index;
            _bestT = tIn;
            _bestNormal = normal;
        }
    }

    private void SortCandidates()
    {
        if (!_sorted)
        {
            _candidates.Sort();
            _sorted = true;
        }
    }

    /// <summary>Pushes the body out of solids it was put into between steps (teleports, spawns).</summary>
    private void PushOut(PhysicsBody body)
    {
        Span<HotObstacle> obstacles = _ctx.Hot;
        for (int c = 0; c < _candidates.Count; c++)
        {
            int index = _candidates[c];
            ref HotObstacle o = ref obstacles[index];

            // Outside the pair's bounding box the distance cannot be negative; most candidates end here.
            Vector2 p = _pos - o.Start;
            if (!RoundedBoxMath.WithinBounds(p, _half + o.Half, _radius + o.Radius, 0f))
            {
                continue;
            }

            float distance = RoundedBoxMath.SignedDistance(p, _half + o.Half, _radius + o.Radius, out Vector2 normal);
            if (distance < -PushOutSlop)
            {
                _pos -= normal * distance;
                _vel = Respond(body, _vel, in o, in _ctx.Obstacles[index], normal);
                Touch(body, index, normal);
            }
        }
    }

    /// <summary>Earliest solid impact within the time left, as a fraction of it; -1 when the way is clear.</summary>
    private int FindImpact(float time, float remaining, out float bestT, out Vector2 bestNormal)
    {
        int best = -1;
        bestT = 1f;
        bestNormal = Vector2.Zero;
        Span<HotObstacle> obstacles = _ctx.Hot;
        for (int c = 0; c < _candidates.Count; c++)
        {
            int index = _candidates[c];
            if (!Sweep(in obstacles[index], time, remaining, bestT, out float tIn, out Vector2 normal) || (tIn == bestT && best >= 0))
            {
                continue;
            }

            best = index;
            bestT = tIn;
            bestNormal = normal;
        }

        return best;
    }

    /// <summary>
    /// Whether the body, moving for <paramref name="remaining"/> seconds from <paramref name="time"/>, runs into
    /// <paramref name="o"/> no later than <paramref name="bestT"/> (a fraction of that time), and where.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Sweep(ref readonly HotObstacle o, float time, float remaining, float bestT, out float tIn, out Vector2 normal)
    {
        Vector2 d = (_vel - o.Velocity) * remaining;
        if (d == Vector2.Zero)
        {
            tIn = 0f;
            normal = Vector2.Zero;
            return false;
        }

        Vector2 p = _pos - o.CenterAt(time);
        Vector2 half = _half + o.Half;
        float radius = _radius + o.Radius;
        if (RoundedBoxMath.PathMisses(p, d, half + new Vector2(radius)) ||
            !RoundedBoxMath.Cast(p, d, half, radius, out tIn, out float tOut, out normal) || tOut <= 0f || tIn > bestT)
        {
            tIn = 0f;
            normal = Vector2.Zero;
            return false;
        }

        if (tIn < 0f)
        {
            // Starting on (or a hair inside) the surface: only the nearest face matters, and only when heading into it.
            RoundedBoxMath.SignedDistance(p, half, radius, out normal);
            tIn = 0f;
        }

        return Vector2.Dot(d, normal) < 0f;
    }

    /// <summary>Reports triggers crossed while moving for <paramref name="span"/> seconds from <paramref name="time"/>.</summary>
    private void SweepTriggers(PhysicsBody body, float time, float span)
    {
        Span<HotObstacle> obstacles = _ctx.Hot;
        for (int c = 0; c < _triggerCandidates.Count; c++)
        {
            int index = _triggerCandidates[c];
            ref HotObstacle o = ref obstacles[index];
            if (_triggered.Contains(index))
            {
                continue;
            }

            Vector2 p = _pos - o.CenterAt(time);
            Vector2 d = (_vel - o.Velocity) * span;
            Vector2 half = _half + o.Half;
            float radius = _radius + o.Radius;
            bool crossed = d == Vector2.Zero
                ? RoundedBoxMath.SignedDistance(p, half, radius, out _) < 0f
                : RoundedBoxMath.Cast(p, d, half, radius, out float tIn, out float tOut, out _) && tIn < 1f && tOut > 0f && tOut > tIn;
            if (!crossed)
            {
                continue;
            }

            _triggered.Add(index);
            PhysicsBody other = _ctx.Obstacles[index].Body;
            if (!_ctx.PreviousOverlaps.Contains(PairKey.Of(body, other)))
            {
                _ctx.Events.Add(new PhysicsEvent(PhysicsEventKind.TriggerEnter, body, other, _pos, Vector2.Zero));
            }
        }
    }

    private void Touch(PhysicsBody body, int index, Vector2 normal)
    {
        if (_contacted.Contains(index))
        {
            return;
        }

        _contacted.Add(index);
        PhysicsBody other = _ctx.Obstacles[index].Body;
        if (!_ctx.PreviousContacts.Contains(PairKey.Of(body, other)))
        {
            _ctx.Events.Add(new PhysicsEvent(PhysicsEventKind.ContactEnter, body, other, _pos, normal));
        }
    }

    /// <summary>Records which pairs are still touching or overlapping when the step ends.</summary>
    private void Finish(PhysicsBody body)
    {
        float dt = _ctx.Dt;
        Span<HotObstacle> obstacles = _ctx.Hot;
        Span<Obstacle> bodies = _ctx.Obstacles;
        for (int c = 0; c < _triggered.Count; c++)
        {
            int index = _triggered[c];
            ref HotObstacle o = ref obstacles[index];
            if (RoundedBoxMath.SignedDistance(_pos - o.CenterAt(dt), _half + o.Half, _radius + o.Radius, out _) < 0f)
            {
                _ctx.CurrentOverlaps.Add(PairKey.Of(body, bodies[index].Body));
            }
        }

        if (_contacted.Count == 0 && !body.WasTouching)
        {
            return;
        }

        bool touching = false;
        for (int c = 0; c < _candidates.Count; c++)
        {
            int index = _candidates[c];
            ref HotObstacle o = ref obstacles[index];
            Vector2 p = _pos - o.CenterAt(dt);
            if (RoundedBoxMath.WithinBounds(p, _half + o.Half, _radius + o.Radius, ContactSkin) &&
                RoundedBoxMath.SignedDistance(p, _half + o.Half, _radius + o.Radius, out _) <= ContactSkin)
            {
                _ctx.CurrentContacts.Add(PairKey.Of(body, bodies[index].Body));
                touching = true;
            }
        }

        body.WasTouching = touching;
    }

    // The same value as Vector2.Length(), without the dot-product instruction that is slow on some processors.
    private static float Magnitude(Vector2 v) => MathF.Sqrt(v.X * v.X + v.Y * v.Y);

    private static Vector2 Respond(PhysicsBody body, Vector2 velocity, in HotObstacle o, in Obstacle cold, Vector2 normal)
    {
        Vector2 relative = velocity - o.Velocity;
        float vn = Vector2.Dot(relative, normal);
        if (vn >= 0f)
        {
            return velocity;
        }

        float bounce = MathF.Max(body.Bounciness, cold.Bounciness);
        float friction = MathF.Sqrt(MathF.Max(0f, body.Friction) * MathF.Max(0f, cold.Friction));
        Vector2 tangent = relative - vn * normal;
        Vector2 result = tangent - bounce * vn * normal;
        if (friction > 0f)
        {
            float tangentSpeed = Magnitude(tangent);
            if (tangentSpeed > 0f)
            {
                float drop = MathF.Min(tangentSpeed, friction * (1f + bounce) * -vn);
                result -= tangent * (drop / tangentSpeed);
            }
        }
        else if (bounce == 1f)
        {
            // Elastic and frictionless: keep the speed exact instead of letting rounding creep in bounce by bounce.
            float before = Magnitude(relative);
            float after = Magnitude(result);
            if (after > 0f)
            {
                result *= before / after;
            }
        }

        return o.Velocity + result;
    }

    private readonly struct CandidateWalk(BodyMover mover) : IObstacleVisitor
    {
        public void Visit(int index, ref readonly HotObstacle obstacle) => mover.Consider(index, in obstacle);
    }
}
