using System.Numerics;

namespace Brickfall.Physics;

/// <summary>
/// Trigger overlaps between static and kinematic bodies, tested at their end-of-step positions.
/// This is what notices a body slid into a trigger by writing its position.
/// </summary>
internal static class FixedTriggerPass
{
    public static void Run(StepContext ctx, IndexList nearby)
    {
        float dt = ctx.Dt;
        Span<HotObstacle> obstacles = ctx.Hot;
        Span<Obstacle> bodies = ctx.Obstacles;
        for (int i = 0; i < obstacles.Length; i++)
        {
            ref HotObstacle trigger = ref obstacles[i];
            if (!trigger.IsTrigger)
            {
                continue;
            }

            Vector2 triggerCenter = trigger.CenterAt(dt);

            // Overlapping shapes at the end of the step have overlapping bounds over the step.
            ctx.Nearby(trigger.Min, trigger.Max, nearby);
            for (int n = 0; n < nearby.Count; n++)
            {
                int j = nearby[n];
                ref HotObstacle other = ref obstacles[j];

                // Two triggers meet once, from the earlier one.
                if (j == i || (other.IsTrigger && j < i) || !ctx.Layers.Collides(trigger.Layer, other.Layer))
                {
                    continue;
                }

                Vector2 p = other.CenterAt(dt) - triggerCenter;
                if (RoundedBoxMath.SignedDistance(p, trigger.Half + other.Half, trigger.Radius + other.Radius, out _) >= 0f)
                {
                    continue;
                }

                PhysicsBody triggerBody = bodies[i].Body, otherBody = bodies[j].Body;
                long key = PairKey.Of(triggerBody, otherBody);
                ctx.CurrentOverlaps.Add(key);
                if (!ctx.PreviousOverlaps.Contains(key))
                {
                    bool otherFirst = !other.IsTrigger;
                    PhysicsBody a = otherFirst ? otherBody : triggerBody;
                    PhysicsBody b = otherFirst ? triggerBody : otherBody;
                    ctx.Events.Add(new PhysicsEvent(PhysicsEventKind.TriggerEnter, a, b, a.Center, Vector2.Zero));
                }
            }
        }
    }
}
