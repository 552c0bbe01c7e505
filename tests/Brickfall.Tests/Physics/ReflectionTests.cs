/*
 * Compares the velocity after one bounce with the reflection worked out by hand, for flat walls, a
 * brick's corner and the corner between two walls. Each single-hit test works backwards from the
 * wanted contact to a start point, so the hit falls inside the one step it makes. The wall tests
 * use a TestBoard, while the corner test builds its own world to control the geometry exactly.
 */
using System.Numerics;
using Brickfall.Physics;

namespace Brickfall.Tests.Physics;

public class ReflectionTests
{
    /// <summary>
    /// Velocities point into the named wall. The rows cover steep and shallow hits, lost bounce,
    /// friction that slows the slide and, in the last row, friction strong enough to stop it.
    /// </summary>
    public static TheoryData<string, float, float, float, float> FaceHits() => new()
    {
        // wall, vx, vy, bounciness, friction
        { "floor", 5f, -0.3f, 1f, 0f },
        { "floor", -0.01f, -8f, 1f, 0f },
        { "ceiling", -2f, 7f, 1f, 0f },
        { "left", -8f, 0.5f, 1f, 0f },
        { "right", 12.8f, -3f, 1f, 0f },
        { "floor", 5f, -0.3f, 0.5f, 0f },
        { "floor", 3f, -4f, 0f, 0f },
        { "floor", 1f, -2f, 1f, 0.1f },
        { "left", -2f, 6f, 0.25f, 0.2f },
        { "floor", 0.5f, -4f, 1f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(FaceHits))]
    public void A_face_hit_reflects_with_bounciness_and_friction(string wall, float vx, float vy, float bounciness, float friction)
    {
        var board = new TestBoard(7f, 12f);
        PhysicsBody target = wall switch
        {
            "floor" => board.Floor,
            "ceiling" => board.Ceiling,
            "left" => board.Walls[0],
            _ => board.Walls[1],
        };
        Vector2 normal = wall switch
        {
            "floor" => Vector2.UnitY,
            "ceiling" => -Vector2.UnitY,
            "left" => Vector2.UnitX,
            _ => -Vector2.UnitX,
        };
        Vector2 velocity = new(vx, vy);

        Vector2 wallPoint = wall switch
        {
            "floor" => new Vector2(3.5f, 0f),
            "ceiling" => new Vector2(3.5f, 12f),
            "left" => new Vector2(0f, 6f),
            _ => new Vector2(7f, 6f),
        };

        // Start 0.6 of a step's approach away from the wall so the hit lands mid-step.
        float approach = -Vector2.Dot(velocity, normal);
        Vector2 start = wallPoint + normal * (TestBoard.BallRadius + approach * TestBoard.Dt * 0.6f);
        PhysicsBody ball = board.AddBall(start, velocity);
        // Both bodies get the same values, and the expected result uses that one number, so
        // combining two equal coefficients must give the same coefficient back.
        ball.Bounciness = bounciness;
        ball.Friction = friction;
        target.Bounciness = bounciness;
        target.Friction = friction;

        board.World.Step(TestBoard.Dt);

        float vn = Vector2.Dot(velocity, normal);
        Vector2 tangent = velocity - vn * normal;
        // Friction removes tangential speed in proportion to the change in normal speed, but never
        // more than there is. For (1, -2) on the floor with bounciness 1 and friction 0.1, the
        // drop is 0.1 * 2 * 2 = 0.4, giving (0.6, 2). For (0.5, -4) with friction 0.5 the limit of
        // 4 is capped at 0.5, giving (0, 4).
        float drop = MathF.Min(tangent.Length(), friction * (1f + bounciness) * -vn);
        // The length test avoids dividing zero by zero for a head-on hit.
        Vector2 expected = tangent - tangent * (tangent.Length() > 0f ? drop / tangent.Length() : 0f) - bounciness * vn * normal;
        Assert.Equal(expected.X, ball.Velocity.X, 5);
        Assert.Equal(expected.Y, ball.Velocity.Y, 5);
        PhysicsEvent contact = Assert.Single(board.World.Events.ToArray());
        Assert.Equal(PhysicsEventKind.ContactEnter, contact.Kind);
        Assert.Same(ball, contact.A);
        Assert.Same(target, contact.B);
        Assert.Equal(normal, contact.Normal);
    }

    [Fact]
    public void Ball_moving_along_the_floor_at_floor_height_bounces_up_cleanly()
    {
        var board = new TestBoard(7f, 12f);
        // The gap of 0.004 closes at 0.3 units a second in about 0.013 seconds, so a very shallow
        // path still has to count as a hit.
        PhysicsBody ball = board.AddBall(new Vector2(3f, TestBoard.BallRadius + 0.004f), new Vector2(5f, -0.3f));
        board.World.Step(TestBoard.Dt);
        Assert.Equal(new Vector2(5f, 0.3f), ball.Velocity);
    }

    /// <summary>
    /// Offsets must stay below the radius of 0.13, or the square root in the test has no real
    /// value.
    /// </summary>
    public static TheoryData<float, float, float> CornerHits() => new()
    {
        // direction in degrees from +x, speed, sideways offset of the path from the corner
        { 225f, 8f, 0f },
        { 225f, 8f, 0.05f },
        { 200f, 12.8f, -0.03f },
        { 250f, 25f, 0.05f },
        { 240f, 50f, 0.1f },
    };

    /// <summary>A ball aimed at a brick's top-right corner, centre on the line through the corner, leaves along the mirrored direction.</summary>
    [Theory]
    [MemberData(nameof(CornerHits))]
    public void A_corner_hit_reflects_about_the_corner_normal(float degrees, float speed, float offset)
    {
        var world = new PhysicsWorld();
        PhysicsBody brick = world.CreateBody(BodyType.Static, Shape.Box(new Vector2(0.45f)), new Vector2(3.5f, 3.5f));
        Vector2 corner = brick.Position + new Vector2(0.45f);
        float angle = degrees * MathF.PI / 180f;
        Vector2 direction = new(MathF.Cos(angle), MathF.Sin(angle));

        // Aim so the ball touches the corner with its centre offset sideways; the contact normal then points
        // from the corner to the centre at the touch.
        const float r = 0.13f;
        Vector2 side = new(-direction.Y, direction.X);
        // Places the centre exactly one radius from the corner. With offset 0.05 it lies
        // sqrt(0.0169 - 0.0025) = 0.12 back along the path and 0.05 to the side, which is 0.13
        // away.
        Vector2 touchCentre = corner + side * offset - direction * MathF.Sqrt(r * r - offset * offset);
        Vector2 normal = Vector2.Normalize(touchCentre - corner);
        Assert.True(normal.X > 0f && normal.Y > 0f, "the set-up must hit the rounded corner, not a face");
        // Starting 0.013 seconds before the touch leaves 0.007 of the 0.02 step for the ball to
        // move off again.
        Vector2 start = touchCentre - direction * (speed * 0.013f);
        PhysicsBody ball = world.CreateBody(BodyType.Dynamic, Shape.Circle(r), start);
        ball.Velocity = direction * speed;

        world.Step(0.02f);

        Vector2 v = direction * speed;
        // Mirrors the velocity about the normal. With offset 0 the normal is opposite to the
        // direction, so the result is simply -v.
        Vector2 expected = v - 2f * Vector2.Dot(v, normal) * normal;
        Assert.Equal(expected.X, ball.Velocity.X, speed * 1e-4f);
        Assert.Equal(expected.Y, ball.Velocity.Y, speed * 1e-4f);
        // Speed is held a hundred times tighter than the components: the direction may be slightly
        // off, but energy must not change.
        Assert.Equal(speed, ball.Velocity.Length(), speed * 1e-6f);
        Assert.True(TestBoard.Gap(ball, brick) >= -1e-4f);
    }

    [Fact]
    public void A_ball_entering_a_square_corner_of_walls_comes_straight_back()
    {
        var board = new TestBoard(7f, 12f);
        // Both walls are equally far, so the faster X motion reaches the left wall first and the
        // floor follows. Each bounce negates one component.
        PhysicsBody ball = board.AddBall(new Vector2(0.5f, 0.5f), new Vector2(-8f, -6f));
        for (int step = 0; step < 5; step++)
        {
            board.World.Step(TestBoard.Dt);
        }

        Assert.Equal(new Vector2(8f, 6f), ball.Velocity);
    }
}
