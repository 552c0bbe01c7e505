/*
 * Checks which contact events a step reports, and that pairs which must not collide report none
 * and leave the motion alone. The tests share a pattern: build a small scene, step it repeatedly,
 * and read the world's events after each step, since they cover just the step that was made.
 * Velocity and position serve as a second witness, so silence in the events is not mistaken for
 * correct behaviour.
 */
using System.Numerics;
using Brickfall.Physics;

namespace Brickfall.Tests.Physics;

public class ContactEventTests
{
    [Theory]
    [InlineData(8f)]
    [InlineData(12.8f)]
    [InlineData(50f)]
    public void Every_bounce_is_one_contact_enter_naming_ball_and_wall(float speed)
    {
        var board = new TestBoard(7f, 4f);
        PhysicsBody ball = board.AddBall(new Vector2(3.5f, 2f), new Vector2(0f, speed));
        int floorHits = 0, ceilingHits = 0;
        for (int step = 0; step < 400; step++)
        {
            // The direction before the step tells which wall a bounce must name: upward means the
            // ceiling, downward the floor. A change of sign is evidence of a bounce that does not
            // depend on the events.
            float before = ball.Velocity.Y;
            board.World.Step(TestBoard.Dt);
            bool flipped = MathF.Sign(ball.Velocity.Y) != MathF.Sign(before);

            // The box is tall enough that even at 50 u/s there is at most one bounce per step.
            Assert.Equal(flipped ? 1 : 0, board.World.Events.Length);
            foreach (PhysicsEvent e in board.World.Events)
            {
                Assert.Equal(PhysicsEventKind.ContactEnter, e.Kind);
                Assert.Same(ball, e.A);
                Assert.Same(ball, e.Other(e.B));
                Assert.Same(before > 0f ? board.Ceiling : board.Floor, e.B);
                floorHits += e.B == board.Floor ? 1 : 0;
                ceilingHits += e.B == board.Ceiling ? 1 : 0;
            }
        }

        Assert.True(floorHits > 0);
        // The ball alternates between the two walls, so the counts can differ by one at most.
        Assert.InRange(floorHits - ceilingHits, -1, 1);
    }

    [Fact]
    public void A_ball_resting_on_the_floor_reports_its_landing_once()
    {
        var board = new TestBoard(7f, 12f);
        board.World.Gravity = new Vector2(0f, -10f);
        PhysicsBody ball = board.AddBall(new Vector2(3f, 0.5f), Vector2.Zero);
        ball.GravityScale = 1f;
        // Both bodies get zero bounciness so the landing has no rebound; a bouncing ball would
        // leave and enter contact again, giving several events.
        ball.Bounciness = 0f;
        board.Floor.Bounciness = 0f;
        // Events are gathered over all 300 steps, so a contact reported again while the ball lies
        // still would break the single-event check below.
        var contacts = new List<PhysicsEvent>();
        for (int step = 0; step < 300; step++)
        {
            board.World.Step(TestBoard.Dt);
            contacts.AddRange(board.World.Events.ToArray());
            Assert.True(TestBoard.Gap(ball, board.Floor) > -1e-3f);
        }

        PhysicsEvent landing = Assert.Single(contacts);
        Assert.Same(board.Floor, landing.B);
        Assert.Equal(TestBoard.BallRadius, ball.Center.Y, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Balls_pass_through_each_other_without_events(bool sameLayerCollides)
    {
        // The balls start 2 apart and travel 8 * 0.02 = 0.16 a step each, so their centres cross
        // during the seventh step. After 25 steps they stand near x = 4 and x = -2. The case with
        // the layer pair switched on shows that two dynamic bodies ignore each other whatever the
        // layer setting.
        var world = new PhysicsWorld();
        world.SetLayerCollision(1, 1, sameLayerCollides);
        PhysicsBody left = world.CreateBody(BodyType.Dynamic, Shape.Circle(0.13f), new Vector2(0f, 0f), layer: 1);
        PhysicsBody right = world.CreateBody(BodyType.Dynamic, Shape.Circle(0.13f), new Vector2(2f, 0f), layer: 1);
        left.Velocity = new Vector2(8f, 0f);
        right.Velocity = new Vector2(-8f, 0f);
        for (int step = 0; step < 25; step++)
        {
            world.Step(0.02f);
            Assert.True(world.Events.IsEmpty);
        }

        Assert.True(left.Position.X > right.Position.X);
        Assert.Equal(new Vector2(8f, 0f), left.Velocity);
    }

    [Fact]
    public void A_layer_pair_switched_off_lets_the_ball_through_silently()
    {
        var board = new TestBoard(7f, 12f);
        PhysicsBody brick = board.AddBox(new Vector2(3.5f, 5f), new Vector2(0.45f), layer: 2);
        board.World.SetLayerCollision(TestBoard.BallLayer, 2, false);
        // The pair was set in one order and is read in the other, so the setting must be
        // symmetric.
        Assert.False(board.World.GetLayerCollision(2, TestBoard.BallLayer));
        PhysicsBody ball = board.AddBall(new Vector2(3.5f, 2f), new Vector2(0f, 8f));
        for (int step = 0; step < 80; step++)
        {
            board.World.Step(TestBoard.Dt);
            foreach (PhysicsEvent e in board.World.Events)
            {
                Assert.False(e.Involves(brick));
            }
        }

        // The loop has ruled out contact with the brick, so downward motion must come from the
        // ceiling.
        Assert.True(ball.Velocity.Y < 0f, "the ball should have gone through to the ceiling and come back");
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Disabled_bodies_never_report(bool ballEnabled, bool brickEnabled)
    {
        var board = new TestBoard(7f, 12f);
        PhysicsBody brick = board.AddBrick(3, 4);
        PhysicsBody ball = board.AddBall(new Vector2(3.5f, 2f), new Vector2(0f, 8f));
        ball.Enabled = ballEnabled;
        brick.Enabled = brickEnabled;
        for (int step = 0; step < 80; step++)
        {
            board.World.Step(TestBoard.Dt);
            foreach (PhysicsEvent e in board.World.Events)
            {
                // Exactly one body is disabled in each case, and this picks that one. The other
                // may still report contacts with the walls.
                Assert.False(e.Involves(ballEnabled ? brick : ball));
            }
        }

        if (ballEnabled)
        {
            Assert.True(ball.Velocity.Y < 0f, "the ball should have flown through the disabled brick to the ceiling");
        }
        else
        {
            // A disabled ball is not moved at all, even though it has a velocity.
            Assert.Equal(new Vector2(3.5f, 2f), ball.Position);
        }
    }
}
