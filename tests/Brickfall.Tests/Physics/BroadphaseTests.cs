/*
 * Steps two physics worlds built from one seed side by side, one finding obstacles through the
 * grid and one by testing them all, and stops at the first difference in events or motion.
 * RandomScene supplies both worlds, so body i in one is the counterpart of body i in the other,
 * and a disturbance has to reach both before either steps. A second test works through one case by
 * hand: two obstacles touched at the same instant.
 */
using System.Numerics;
using Brickfall.Physics;

namespace Brickfall.Tests.Physics;

/// <summary>The grid only narrows which obstacles a body looks at; every step must come out exactly as testing them all.</summary>
public class BroadphaseTests
{
    /// <summary>
    /// The cell sizes run from 0.25, less than the 0.32 units a ball at speed 16 covers in one
    /// step, to 3, which is wider than the largest brick (1.2).
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 1f)]
    [InlineData(3, 0.25f)]
    [InlineData(4, 3f)]
    public void A_random_scene_steps_identically_with_the_grid_and_by_testing_every_obstacle(int seed, float cellSize)
    {
        var withGrid = RandomScene(seed);
        withGrid.UseBroadphase = true;
        withGrid.BroadphaseCellSize = cellSize;
        var bruteForce = RandomScene(seed);
        bruteForce.UseBroadphase = false;

        var stirring = new Random(seed * 31);
        int events = 0;
        for (int step = 0; step < 200; step++)
        {
            // Now and then teleport, disable or speed up a body the same way in both worlds.
            if (step % 25 == 0)
            {
                // Draws happen once, before the loop over the worlds; inside it each world would
                // get different values. The index may pick a wall, brick or ball, and the position
                // can fall outside the 7 by 12 interior. A disabled body stays so until its index
                // is drawn again.
                int index = stirring.Next(withGrid.Bodies.Count);
                var position = new Vector2((float)stirring.NextDouble() * 9 - 1, (float)stirring.NextDouble() * 14 - 1);
                bool enabled = stirring.Next(4) != 0;
                foreach (var world in new[] { withGrid, bruteForce })
                {
                    world.Bodies[index].Position = position;
                    world.Bodies[index].Enabled = enabled;
                }
            }

            withGrid.Step(0.02f);
            bruteForce.Step(0.02f);

            // Counts are compared first because the loop below indexes both lists by the grid's
            // length.
            Assert.Equal(bruteForce.Events.Length, withGrid.Events.Length);
            for (int e = 0; e < withGrid.Events.Length; e++)
            {
                PhysicsEvent a = withGrid.Events[e], b = bruteForce.Events[e];
                // Exact comparison, without tolerance, so a different order of events or of
                // arithmetic also fails.
                if (a.Kind != b.Kind || a.A.Id != b.A.Id || a.B.Id != b.B.Id || a.Point != b.Point || a.Normal != b.Normal)
                {
                    Assert.Fail($"step {step}, event {e}: {a.Kind} {a.A.Id}-{a.B.Id} at {a.Point} with the grid, {b.Kind} {b.A.Id}-{b.B.Id} at {b.Point} without");
                }
            }

            events += withGrid.Events.Length;
            for (int i = 0; i < withGrid.Bodies.Count; i++)
            {
                PhysicsBody a = withGrid.Bodies[i], b = bruteForce.Bodies[i];
                if (a.Position != b.Position || a.Velocity != b.Velocity)
                {
                    Assert.Fail($"step {step}, body {i}: {a.Position} {a.Velocity} with the grid, {b.Position} {b.Velocity} without");
                }
            }
        }

        // The scene must actually exercise contacts and triggers for the comparison to mean something.
        Assert.True(events > 200, $"only {events} events");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tie_between_a_wide_floor_and_a_box_flush_with_it_goes_to_the_earlier_body(bool useGrid)
    {
        // The grid offers the wide floor after the boxes of the cells, so it meets the later box first.
        var world = new PhysicsWorld { UseBroadphase = useGrid };
        // Both tops lie at y = 0 (-0.5 + 0.5). The ball's lowest point starts at 0.25 - 0.13 =
        // 0.12 and moves 8 * 0.02 = 0.16, so it meets both at 0.75 of the step and only creation
        // order can separate them.
        var floor = world.CreateBody(BodyType.Static, Shape.Box(new Vector2(20f, 0.5f)), new Vector2(0f, -0.5f));
        var box = world.CreateBody(BodyType.Static, Shape.Box(new Vector2(0.5f)), new Vector2(0.5f, -0.5f));
        var ball = world.CreateBody(BodyType.Dynamic, Shape.Circle(0.13f), new Vector2(0.5f, 0.25f));
        ball.Velocity = new Vector2(0f, -8f);

        world.Step(0.02f);

        PhysicsEvent contact = Assert.Single(world.Events.ToArray());
        Assert.Equal(PhysicsEventKind.ContactEnter, contact.Kind);
        Assert.Same(ball, contact.A);
        Assert.Same(floor, contact.B);
        Assert.NotSame(box, contact.B);
        Assert.Equal(new Vector2(0f, 8f), ball.Velocity);
    }

    /// <summary>Walls, bricks of mixed sizes (some sliding, some rounded), trigger strips, and balls on two layers, one of them a trigger.</summary>
    private static PhysicsWorld RandomScene(int seed)
    {
        // One generator feeds the whole scene, so adding, removing or reordering a draw changes
        // everything created after it.
        var random = new Random(seed);
        var world = new PhysicsWorld();
        world.SetLayerCollision(1, 1, false);
        world.SetLayerCollision(2, 3, false);
        // The four walls have inner faces at x = 0, x = 7, y = 0 and y = 12, and overlap at the
        // corners so no gap is left there.
        world.CreateBody(BodyType.Static, Shape.Box(new Vector2(0.05f, 6.2f)), new Vector2(-0.05f, 6f));
        world.CreateBody(BodyType.Static, Shape.Box(new Vector2(0.05f, 6.2f)), new Vector2(7.05f, 6f));
        world.CreateBody(BodyType.Static, Shape.Box(new Vector2(3.6f, 0.05f)), new Vector2(3.5f, -0.05f));
        world.CreateBody(BodyType.Static, Shape.Box(new Vector2(3.6f, 0.05f)), new Vector2(3.5f, 12.05f));
        var landing = world.CreateBody(BodyType.Static, Shape.Box(new Vector2(3.5f, 0.2f)), new Vector2(3.5f, 0.2f), layer: 3);
        landing.IsTrigger = true;

        for (int i = 0; i < 90; i++)
        {
            var kinematic = random.Next(3) == 0;
            var half = new Vector2(0.1f + (float)random.NextDouble() * 0.5f, 0.1f + (float)random.NextDouble() * 0.4f);
            var shape = random.Next(4) == 0 ? Shape.RoundedBox(half * 0.7f, 0.05f) : Shape.Box(half);
            var body = world.CreateBody(kinematic ? BodyType.Kinematic : BodyType.Static, shape,
                new Vector2((float)random.NextDouble() * 7, 3 + (float)random.NextDouble() * 9), layer: random.Next(4) == 0 ? 2 : 0);
            // At up to 0.5 units a second, 200 steps of 0.02 carry a brick down by as much as 2
            // units.
            if (kinematic) body.Velocity = new Vector2(0, -(float)random.NextDouble() * 0.5f);
            body.IsTrigger = random.Next(6) == 0;
        }

        for (int i = 0; i < 100; i++)
        {
            // Bricks are not avoided here, so a ball may start overlapping one.
            var ball = world.CreateBody(BodyType.Dynamic, Shape.Circle(0.13f),
                new Vector2(0.3f + (float)random.NextDouble() * 6.4f, 0.5f + (float)random.NextDouble() * 11), layer: 1);
            var angle = random.NextDouble() * Math.Tau;
            var speed = 4 + (float)random.NextDouble() * 12;
            ball.Velocity = speed * new Vector2((float)Math.Cos(angle), (float)Math.Sin(angle));
            ball.IsTrigger = random.Next(10) == 0;
        }

        return world;
    }
}
