/*
 * Checks what a moving or teleported kinematic box does to a ball in its way: the ball must end
 * outside the box and not head back into it. One test makes the bodies overlap between two steps,
 * the other lets the box catch the ball at various speeds. Both allow 0.001 of overlap for
 * rounding.
 */
using System.Numerics;
using Brickfall.Physics;

namespace Brickfall.Tests.Physics;

public class KinematicPushTests
{
    /// <summary>
    /// With a half size of 0.45 and a radius of 0.13, the offset (0, 0.5) overlaps by 0.08. The
    /// last row puts the ball's centre inside the box, so there is no outside point to push away
    /// from.
    /// </summary>
    public static TheoryData<float, float, float, float> Teleports() => new()
    {
        // ball velocity, then where the box lands relative to the ball
        { 0f, 0f, 0f, 0.5f },
        { 0f, 0f, -0.4f, 0.3f },
        { 0f, 8f, 0.2f, 0.45f },
        { 5f, -3f, 0.5f, -0.5f },
        { 0f, 0f, 0.05f, 0f },
    };

    [Theory]
    [MemberData(nameof(Teleports))]
    public void A_box_teleported_onto_a_ball_pushes_it_out(float vx, float vy, float dx, float dy)
    {
        var world = new PhysicsWorld();
        PhysicsBody ball = world.CreateBody(BodyType.Dynamic, Shape.Circle(0.13f), new Vector2(3f, 3f));
        ball.Velocity = new Vector2(vx, vy);
        PhysicsBody box = world.CreateBody(BodyType.Kinematic, Shape.Box(new Vector2(0.45f)), new Vector2(10f, 10f));
        world.Step(0.02f);

        // The offset is taken from the current position because the first step has already moved a
        // ball that has velocity.
        box.Position = ball.Position + new Vector2(dx, dy);
        Assert.True(TestBoard.Gap(ball, box) < 0f, "the set-up must overlap");
        world.Step(0.02f);

        Assert.True(TestBoard.Gap(ball, box) > -1e-3f, $"still {-TestBoard.Gap(ball, box)} inside");
        PhysicsEvent contact = Assert.Single(world.Events.ToArray());
        Assert.Equal(PhysicsEventKind.ContactEnter, contact.Kind);
        Assert.Same(ball, contact.A);
        Assert.Same(box, contact.B);
        Assert.True(Vector2.Dot(ball.Velocity, contact.Normal) >= 0f, "the ball should not keep heading into the box");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(5f)]
    [InlineData(30f)]
    public void A_moving_kinematic_box_carries_a_ball_ahead_of_it(float boxSpeed)
    {
        var world = new PhysicsWorld();
        PhysicsBody ball = world.CreateBody(BodyType.Dynamic, Shape.Circle(0.13f), new Vector2(0f, 2f));
        PhysicsBody box = world.CreateBody(BodyType.Kinematic, Shape.Box(new Vector2(0.45f)), new Vector2(0f, 0f));
        box.Velocity = new Vector2(0f, boxSpeed);
        for (int step = 0; step < 100; step++)
        {
            world.Step(0.02f);
            // At speed 30 the box moves 0.6 a step, more than the ball's 0.26 diameter, so
            // checking overlap at step ends alone could let it pass over.
            Assert.True(TestBoard.Gap(ball, box) > -1e-3f, $"the box swallowed the ball at step {step}");
        }

        // An elastic hit from a much heavier mover sends the ball off at twice the mover's speed.
        Assert.Equal(2f * boxSpeed, ball.Velocity.Y, boxSpeed * 1e-4f);
        Assert.Equal(0f, ball.Velocity.X);
    }
}
