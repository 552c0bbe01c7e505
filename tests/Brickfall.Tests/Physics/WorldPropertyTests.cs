/*
 * Checks promises of PhysicsWorld that hold across many steps or calls: stepping without
 * allocation, repeatable results, stable body order, clean removal and the allowed layer range.
 * The tests set up a TestBoard or a bare world, step or change it, and compare what the world
 * reports through Events, Bodies and the bodies themselves. Boards and launches are seeded, so a
 * run can be repeated exactly.
 */
using System.Numerics;
using Brickfall.Physics;

namespace Brickfall.Tests.Physics;

public class WorldPropertyTests
{
    [Fact]
    public void Stepping_a_full_board_allocates_nothing_once_warm()
    {
        TestBoard board = TestBoard.WithBricks(5);
        PhysicsBody strip = board.AddBox(new Vector2(3.5f, 3f), new Vector2(3.5f, 0.02f));
        strip.IsTrigger = true;
        board.LaunchBalls(500, 12.8f, 5);
        // These unmeasured steps let the world's buffers grow to their working size and the code
        // get compiled before the counter is read.
        for (int step = 0; step < 300; step++)
        {
            board.World.Step(TestBoard.Dt);
        }

        int events = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int step = 0; step < 500; step++)
        {
            board.World.Step(TestBoard.Dt);
            // Only the length is read here, because copying the events out would allocate and be
            // counted against the world.
            events += board.World.Events.Length;
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Without this check a board where little happens could pass the allocation test.
        Assert.True(events > 1000, "the measured steps should be busy with bounces and crossings");
        Assert.Equal(0L, allocated);
    }

    [Fact]
    public void Same_inputs_give_the_same_flight_and_the_same_events()
    {
        (List<Vector2> Positions, List<(PhysicsEventKind, int, int, Vector2)> Events) Run()
        {
            TestBoard board = TestBoard.WithBricks(9);
            PhysicsBody strip = board.AddBox(new Vector2(3.5f, 3f), new Vector2(3.5f, 0.02f));
            strip.IsTrigger = true;
            board.LaunchBalls(100, 12.8f, 9);
            var events = new List<(PhysicsEventKind, int, int, Vector2)>();
            for (int step = 0; step < 500; step++)
            {
                board.World.Step(TestBoard.Dt);
                foreach (PhysicsEvent e in board.World.Events)
                {
                    // Ids are stored instead of bodies because each run builds its own board, so
                    // references from two runs could not match. Ids must therefore come out the
                    // same in each new world.
                    events.Add((e.Kind, e.A.Id, e.B.Id, e.Point));
                }
            }

            return (board.Balls.Select(b => b.Position).ToList(), events);
        }

        var first = Run();
        var second = Run();
        Assert.NotEmpty(first.Events);
        Assert.Equal(first.Positions, second.Positions);
        Assert.Equal(first.Events, second.Events);
    }

    /// <summary>
    /// First, middle and last brick. Filling the hole with the last body would pass for 5 but fail
    /// for 0, giving 5, 1, 2, 3, 4.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(5)]
    public void Removing_a_body_keeps_the_others_in_their_order(int removed)
    {
        var board = new TestBoard(7f, 12f);
        int walls = board.World.Bodies.Count;
        PhysicsBody[] bricks = Enumerable.Range(0, 6).Select(i => board.AddBrick(i, 4)).ToArray();
        Assert.True(board.World.Remove(bricks[removed]));
        Assert.Equal(bricks.Where((_, i) => i != removed), board.World.Bodies.Skip(walls));
    }

    [Fact]
    public void Removed_bodies_stop_taking_part()
    {
        var board = new TestBoard(7f, 12f);
        PhysicsBody brick = board.AddBrick(3, 4);
        PhysicsBody ball = board.AddBall(new Vector2(3.5f, 2f), new Vector2(0f, 8f));
        Assert.True(board.World.Remove(brick));
        Assert.False(board.World.Remove(brick));
        Assert.Null(brick.World);
        Assert.DoesNotContain(brick, board.World.Bodies);
        // At 0.16 a step the ball passes the removed brick's place, meets the ceiling after about
        // 62 steps and is still falling at step 80, well above the floor. The ceiling is thus the
        // only body it may hit.
        for (int step = 0; step < 80; step++)
        {
            board.World.Step(TestBoard.Dt);
            foreach (PhysicsEvent e in board.World.Events)
            {
                Assert.Same(board.Ceiling, e.B);
            }
        }

        Assert.True(ball.Velocity.Y < 0f);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void Layers_outside_0_to_31_are_refused(int layer)
    {
        var world = new PhysicsWorld();
        Assert.Throws<ArgumentOutOfRangeException>(() => world.SetLayerCollision(layer, 0, false));
        Assert.Throws<ArgumentOutOfRangeException>(() => world.CreateBody(BodyType.Static, Shape.Circle(1f), Vector2.Zero, layer));
    }
}
