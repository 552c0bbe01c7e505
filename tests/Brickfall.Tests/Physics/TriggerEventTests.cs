/*
 * Checks how PhysicsWorld reports bodies that enter a trigger, a shape that notes a crossing
 * without stopping it. A test places a trigger, moves a ball or brick by velocity or by writing
 * its position, and reads Events after each step, since the assertions cover the whole run. In an
 * enter event A is the body that came in and B is the trigger. Two tests use the walled TestBoard,
 * and the others build a bare PhysicsWorld.
 */
using System.Numerics;
using Brickfall.Physics;

namespace Brickfall.Tests.Physics;

public class TriggerEventTests
{
    /// <summary>
    /// At speed 50 the ball climbs about 0.958 a step, from height 5.79 after five steps to 6.75
    /// after six. With radius 0.13 it overlaps a 0.02 strip around height 6 at neither end, so the
    /// crossing has to be found along the path. The last row is the opposite case: a strip 2 units
    /// thick holds the ball for several steps and must still give one enter.
    /// </summary>
    [Theory]
    [InlineData(8f, 0.02f)]
    [InlineData(25f, 0.02f)]
    [InlineData(50f, 0.02f)]
    [InlineData(50f, 0.001f)]
    [InlineData(12.8f, 2f)]
    public void A_ball_crossing_a_trigger_is_reported_once_and_not_deflected(float speed, float thickness)
    {
        var board = new TestBoard(7f, 12f);
        PhysicsBody strip = board.AddBox(new Vector2(3.5f, 6f), new Vector2(3.5f, thickness / 2f), layer: 3);
        strip.IsTrigger = true;
        Vector2 velocity = speed * Vector2.Normalize(new Vector2(0.3f, 1f));
        PhysicsBody ball = board.AddBall(new Vector2(2f, 1f), velocity);
        var enters = new List<PhysicsEvent>();
        // The climb from the start height of 1 until the ball has cleared the strip by 0.3. For a
        // 0.02 strip that is 5.44, which takes 6 steps at speed 50 and 36 at speed 8. Stopping
        // there keeps the ball away from the walls, whose bounces would spoil the velocity check.
        float pastStrip = 6f + thickness / 2f + TestBoard.BallRadius + 0.3f - 1f;
        int steps = (int)MathF.Ceiling(pastStrip / (velocity.Y * TestBoard.Dt));
        for (int step = 0; step < steps; step++)
        {
            board.World.Step(TestBoard.Dt);
            enters.AddRange(board.World.Events.ToArray().Where(e => e.Kind == PhysicsEventKind.TriggerEnter));
        }

        Assert.True(ball.Center.Y > 6f + thickness / 2f + TestBoard.BallRadius, "the ball should be past the strip");
        PhysicsEvent enter = Assert.Single(enters);
        Assert.Same(ball, enter.A);
        Assert.Same(strip, enter.B);
        Assert.Equal(3, enter.B.Layer);
        Assert.Equal(velocity, ball.Velocity);
    }

    /// <summary>
    /// The zone spans -1 to 1, so the ball of radius 0.1 is in once its centre passes x = -1.1. A
    /// step at speed 5 covers 0.1: 15 steps go from -2 to -0.5, 30 steps back reach -3.5, and 30
    /// more return to -0.5.
    /// </summary>
    [Fact]
    public void Staying_inside_does_not_refire_but_coming_back_does()
    {
        var world = new PhysicsWorld();
        PhysicsBody zone = world.CreateBody(BodyType.Static, Shape.Box(new Vector2(1f)), Vector2.Zero);
        zone.IsTrigger = true;
        PhysicsBody ball = world.CreateBody(BodyType.Dynamic, Shape.Circle(0.1f), new Vector2(-2f, 0f));
        int enters = 0;
        void Run(Vector2 velocity, int steps)
        {
            ball.Velocity = velocity;
            for (int i = 0; i < steps; i++)
            {
                world.Step(0.02f);
                // This counts events of any kind, so the unchanged total after the way out also
                // shows that leaving reports nothing.
                enters += world.Events.Length;
            }
        }

        Run(new Vector2(5f, 0f), 15);   // in, and stays
        Assert.Equal(1, enters);
        Run(Vector2.Zero, 20);          // sits inside
        Assert.Equal(1, enters);
        Run(new Vector2(-5f, 0f), 30);  // leaves
        Assert.Equal(1, enters);
        Run(new Vector2(5f, 0f), 30);   // back in
        Assert.Equal(2, enters);
    }

    [Theory]
    [InlineData(BodyType.Kinematic)]
    [InlineData(BodyType.Static)]
    public void A_brick_slid_step_by_step_into_the_lose_line_reports_one_enter(BodyType type)
    {
        var board = new TestBoard(7f, 12f);
        PhysicsBody loseLine = board.AddBox(new Vector2(3.5f, 1f), new Vector2(3.5f, 0.05f), layer: 4);
        loseLine.IsTrigger = true;
        PhysicsBody brick = board.AddBrick(2, 4, type);
        var enters = new List<(int Step, PhysicsEvent Event)>();
        for (int step = 0; step < 100; step++)
        {
            // Only the position is written and the velocity stays untouched, so the world has to
            // notice the overlap from where the brick now is. A hundred moves carry it through the
            // line and out below.
            brick.Position -= new Vector2(0f, 0.05f);
            board.World.Step(TestBoard.Dt);
            foreach (PhysicsEvent e in board.World.Events)
            {
                enters.Add((step, e));
            }
        }

        var (when, enter) = Assert.Single(enters);
        Assert.Equal(PhysicsEventKind.TriggerEnter, enter.Kind);
        Assert.Same(brick, enter.A);
        Assert.Same(loseLine, enter.B);

        // The first step at which the brick's underside is below the line's top edge.
        int firstOverlap = Enumerable.Range(0, 100).First(s => 4.5f - 0.05f * (s + 1) - 0.45f < 1.05f);
        // The underside starts at 4.05 and must sink 3 units to the line's top edge at 1.05, so
        // the overlap begins around the sixtieth move. The formula uses s + 1 because the brick
        // moves before the world steps.
        Assert.Equal(firstOverlap, when);
    }

    [Fact]
    public void A_kinematic_moving_by_velocity_into_a_trigger_reports_one_enter()
    {
        var world = new PhysicsWorld();
        PhysicsBody zone = world.CreateBody(BodyType.Static, Shape.Box(new Vector2(2f, 0.1f)), Vector2.Zero);
        zone.IsTrigger = true;
        PhysicsBody box = world.CreateBody(BodyType.Kinematic, Shape.Box(new Vector2(0.45f)), new Vector2(0f, 2f));
        box.Velocity = new Vector2(0f, -1f);
        int enters = 0;
        for (int step = 0; step < 200; step++)
        {
            world.Step(0.02f);
            foreach (PhysicsEvent e in world.Events)
            {
                Assert.Same(box, e.A);
                Assert.Same(zone, e.B);
                enters++;
            }
        }

        Assert.Equal(1, enters);
    }

    /// <summary>
    /// Both balls cross the line at the same speed and differ only in layer and side, so the
    /// switched-off pair 1 and 4 is what silences the first one.
    /// </summary>
    [Fact]
    public void Trigger_pairs_follow_the_layer_matrix()
    {
        var world = new PhysicsWorld();
        world.SetLayerCollision(1, 4, false);
        PhysicsBody line = world.CreateBody(BodyType.Static, Shape.Box(new Vector2(3f, 0.1f)), Vector2.Zero, layer: 4);
        line.IsTrigger = true;
        PhysicsBody ignored = world.CreateBody(BodyType.Dynamic, Shape.Circle(0.1f), new Vector2(-1f, -1f), layer: 1);
        PhysicsBody seen = world.CreateBody(BodyType.Dynamic, Shape.Circle(0.1f), new Vector2(1f, -1f), layer: 2);
        ignored.Velocity = seen.Velocity = new Vector2(0f, 8f);
        var events = new List<PhysicsEvent>();
        for (int step = 0; step < 20; step++)
        {
            world.Step(0.02f);
            events.AddRange(world.Events.ToArray());
        }

        PhysicsEvent only = Assert.Single(events);
        Assert.Same(seen, only.A);
    }

    [Fact]
    public void A_disabled_trigger_reports_nothing()
    {
        var world = new PhysicsWorld();
        PhysicsBody line = world.CreateBody(BodyType.Static, Shape.Box(new Vector2(3f, 0.1f)), Vector2.Zero);
        line.IsTrigger = true;
        line.Enabled = false;
        PhysicsBody ball = world.CreateBody(BodyType.Dynamic, Shape.Circle(0.1f), new Vector2(0f, -1f));
        ball.Velocity = new Vector2(0f, 8f);
        // This brick rests across the line from the start while the ball flies through it, so both
        // standing overlap and crossing are covered.
        PhysicsBody brick = world.CreateBody(BodyType.Kinematic, Shape.Box(new Vector2(0.4f)), new Vector2(2f, 0f));
        for (int step = 0; step < 20; step++)
        {
            world.Step(0.02f);
            Assert.True(world.Events.IsEmpty);
        }

        Assert.True(ball.Position.Y > 1f);
        Assert.True(brick.Enabled);
    }
}
