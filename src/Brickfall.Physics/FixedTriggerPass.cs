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
        Span<Obstacle> obstacles = ctx.Obstacles;
        for (int i = 0; i < obstacles.Length; i++)
        {
            ref Obstacle trigger = ref obstacles[i];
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
                ref Obstacle other = ref obstacles[j];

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

                long key = PairKey.Of(trigger.Body, other.Body);
                ctx.CurrentOverlaps.Add(key);
                if (!ctx.PreviousOverlaps.Contains(key))
                {
                    bool otherFirst = !other.IsTrigger;
                    PhysicsBody a = otherFirst ? other.Body : trigger.Body;
                    PhysicsBody b = otherFirst ? trigger.Body : other.Body;
                    ctx.Events.Add(new PhysicsEvent(PhysicsEventKind.TriggerEnter, a, b, a.Center, Vector2.Zero));
                }
            }
        }
    }
}
