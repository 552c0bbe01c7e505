using System.Numerics;

namespace Brickfall.Physics;

/// <summary>
/// Moves one dynamic body through a step with continuous collision against the static and kinematic bodies:
/// find the earliest impact along the path, bounce, and carry on with the time left.
/// </summary>
internal sealed class BodyMover
{
    /// <summary>Overlap deeper than this at the start of a step is treated as a teleport and pushed out.</summary>
    private const float PushOutSlop = 1e-4f;

    /// <summary>A solid pair this close at the end of a step counts as still touching.</summary>
    private const float ContactSkin = 1e-3f;

    private readonly StepContext _ctx;
    private readonly IndexList _nearby = new();
    // The candidates of a move split once, in ascending order each: solids take part in push-out, impacts and contact
    // memory, triggers only in the trigger sweep (skipped when there are none).
    private readonly IndexList _candidates = new();
    private readonly IndexList _triggerCandidates = new();
    private readonly IndexList _contacted = new();
    private readonly IndexList _triggered = new();

    private PhysicsBody _body = null!;
    private Vector2 _half;
    private float _radius;
    private Vector2 _pos;
    private Vector2 _vel;

    public BodyMover(StepContext ctx)
    {
        _ctx = ctx;
    }

    public void Move(PhysicsBody body)
    {
        float dt = _ctx.Dt;
        _body = body;
        _half = body.Shape.HalfExtents;
        _radius = body.Shape.Radius;
        _pos = body.Center;
        _vel = body.Velocity + _ctx.Gravity * (body.GravityScale * dt);
        _contacted.Clear();
        _triggered.Clear();

        float reachSpeed = Magnitude(_vel);
        Gather(reachSpeed * dt);
        PushOut();
        _ctx.Counters.Moves++;

        float time = 0f;
        int impacts = 0;
        while (time < dt)
        {
            float remaining = dt - time;
            int hit = FindImpact(time, remaining, out float t, out Vector2 normal);
            float span = hit >= 0 ? remaining * t : remaining;
            if (_triggerCandidates.Count > 0)
            {
                SweepTriggers(time, span);
            }

            _pos += _vel * span;
            time = hit >= 0 ? time + span : dt;
            if (hit < 0)
            {
                break;
            }

            _ctx.Counters.Impacts++;
            ref Obstacle o = ref _ctx.Obstacles[hit];
            _vel = Respond(_vel, in o, normal);
            Touch(hit, normal);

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
        }

        body.Position = _pos - body.Shape.Offset;
        body.Velocity = _vel;
        Finish();
    }

    /// <summary>Collects the obstacles that the body could reach within <paramref name="reach"/> units.</summary>
    private void Gather(float reach)
    {
        _candidates.Clear();
        _triggerCandidates.Clear();
        bool bodyIsTrigger = _body.IsTrigger;
        Vector2 extents = _half + new Vector2(_radius + reach + ContactSkin);
        Vector2 min = _pos - extents;
        Vector2 max = _pos + extents;
        LayerMatrix layers = _ctx.Layers;
        int layer = _body.Layer;
        Span<Obstacle> obstacles = _ctx.Obstacles;
        _ctx.Nearby(min, max, _nearby);
        for (int n = 0; n < _nearby.Count; n++)
        {
            int i = _nearby[n];
            ref Obstacle o = ref obstacles[i];
            if (o.Max.X < min.X || o.Min.X > max.X || o.Max.Y < min.Y || o.Min.Y > max.Y)
            {
                continue;
            }

            if (layers.Collides(layer, o.Layer))
            {
                (bodyIsTrigger || o.IsTrigger ? _triggerCandidates : _candidates).Add(i);
            }
        }

        _ctx.Counters.Candidates += _candidates.Count + _triggerCandidates.Count;
    }

    /// <summary>Pushes the body out of solids it was put into between steps (teleports, spawns).</summary>
    private void PushOut()
    {
        Span<Obstacle> obstacles = _ctx.Obstacles;
        for (int c = 0; c < _candidates.Count; c++)
        {
            int index = _candidates[c];
            ref Obstacle o = ref obstacles[index];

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
                _vel = Respond(_vel, in o, normal);
                Touch(index, normal);
            }
        }
    }

    /// <summary>Earliest solid impact within the time left, as a fraction of it; -1 when the way is clear.</summary>
    private int FindImpact(float time, float remaining, out float bestT, out Vector2 bestNormal)
    {
        int best = -1;
        bestT = 1f;
        bestNormal = Vector2.Zero;
        Span<Obstacle> obstacles = _ctx.Obstacles;
        for (int c = 0; c < _candidates.Count; c++)
        {
            int index = _candidates[c];
            ref Obstacle o = ref obstacles[index];
            Vector2 d = (_vel - o.Velocity) * remaining;
            if (d == Vector2.Zero)
            {
                continue;
            }

            Vector2 p = _pos - o.CenterAt(time);
            Vector2 half = _half + o.Half;
            float radius = _radius + o.Radius;
            if (!RoundedBoxMath.Cast(p, d, half, radius, out float tIn, out float tOut, out Vector2 normal) || tOut <= 0f || tIn > bestT)
            {
                continue;
            }

            if (tIn < 0f)
            {
                // Starting on (or a hair inside) the surface: only the nearest face matters, and only when heading into it.
                RoundedBoxMath.SignedDistance(p, half, radius, out normal);
                tIn = 0f;
            }

            if (Vector2.Dot(d, normal) >= 0f || (tIn == bestT && best >= 0))
            {
                continue;
            }

            best = index;
            bestT = tIn;
            bestNormal = normal;
        }

        return best;
    }

    /// <summary>Reports triggers crossed while moving for <paramref name="span"/> seconds from <paramref name="time"/>.</summary>
    private void SweepTriggers(float time, float span)
    {
        Span<Obstacle> obstacles = _ctx.Obstacles;
        for (int c = 0; c < _triggerCandidates.Count; c++)
        {
            int index = _triggerCandidates[c];
            ref Obstacle o = ref obstacles[index];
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
            if (!_ctx.PreviousOverlaps.Contains(PairKey.Of(_body, o.Body)))
            {
                _ctx.Events.Add(new PhysicsEvent(PhysicsEventKind.TriggerEnter, _body, o.Body, _pos, Vector2.Zero));
            }
        }
    }

    private void Touch(int index, Vector2 normal)
    {
        if (_contacted.Contains(index))
        {
            return;
        }

        _contacted.Add(index);
        PhysicsBody other = _ctx.Obstacles[index].Body;
        if (!_ctx.PreviousContacts.Contains(PairKey.Of(_body, other)))
        {
            _ctx.Events.Add(new PhysicsEvent(PhysicsEventKind.ContactEnter, _body, other, _pos, normal));
        }
    }

    /// <summary>Records which pairs are still touching or overlapping when the step ends.</summary>
    private void Finish()
    {
        float dt = _ctx.Dt;
        Span<Obstacle> obstacles = _ctx.Obstacles;
        for (int c = 0; c < _triggered.Count; c++)
        {
            ref Obstacle o = ref obstacles[_triggered[c]];
            if (RoundedBoxMath.SignedDistance(_pos - o.CenterAt(dt), _half + o.Half, _radius + o.Radius, out _) < 0f)
            {
                _ctx.CurrentOverlaps.Add(PairKey.Of(_body, o.Body));
            }
        }

        if (_contacted.Count == 0 && !_body.WasTouching)
        {
            return;
        }

        bool touching = false;
        for (int c = 0; c < _candidates.Count; c++)
        {
            ref Obstacle o = ref obstacles[_candidates[c]];
            Vector2 p = _pos - o.CenterAt(dt);
            if (RoundedBoxMath.WithinBounds(p, _half + o.Half, _radius + o.Radius, ContactSkin) &&
                RoundedBoxMath.SignedDistance(p, _half + o.Half, _radius + o.Radius, out _) <= ContactSkin)
            {
                _ctx.CurrentContacts.Add(PairKey.Of(_body, o.Body));
                touching = true;
            }
        }

        _body.WasTouching = touching;
    }

    // The same value as Vector2.Length(), without the dot-product instruction that is slow on some processors.
    private static float Magnitude(Vector2 v) => MathF.Sqrt(v.X * v.X + v.Y * v.Y);

    private Vector2 Respond(Vector2 velocity, in Obstacle o, Vector2 normal)
    {
        Vector2 relative = velocity - o.Velocity;
        float vn = Vector2.Dot(relative, normal);
        if (vn >= 0f)
        {
            return velocity;
        }

        float bounce = MathF.Max(_body.Bounciness, o.Bounciness);
        float friction = MathF.Sqrt(MathF.Max(0f, _body.Friction) * MathF.Max(0f, o.Friction));
        Vector2 tangent = relative - vn * normal;
        Vector2 result = tangent - bounce * vn * normal;
        if (friction > 0f)
        {
            float tangentSpeed = tangent.Length();
            if (tangentSpeed > 0f)
            {
                float drop = MathF.Min(tangentSpeed, friction * (1f + bounce) * -vn);
                result -= tangent * (drop / tangentSpeed);
            }
        }
        else if (bounce == 1f)
        {
            // Elastic and frictionless: keep the speed exact instead of letting rounding creep in bounce by bounce.
            float before = relative.Length();
            float after = result.Length();
            if (after > 0f)
            {
                result *= before / after;
            }
        }

        return o.Velocity + result;
    }
}
