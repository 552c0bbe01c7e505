/*
 * Exercises a ball's contacts, extra life, splitting and slide-end callback on a board without
 * bricks unless a test lays some. Tests start from EmptyBoard, place objects in field coordinates
 * and launch a ball with a chosen velocity. Some then call the collision handler directly to
 * isolate its rule, while others run frames until the physics produces the event. The player's
 * mShootedBalls and mRecycleBalls lists show whether a ball is still in flight or has come back.
 */
using System.Numerics;
using Brickfall.Gameplay;
using Brickfall.Runtime;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Gameplay;

public class BallTests
{
    private static readonly int[] Empty = [0, 0, 0, 0, 0, 0, 0];

    /// <summary>
    /// The game runs for a second before the rows are replaced, and the caller owns the returned
    /// fixture and must dispose it.
    /// </summary>
    private static GameFixture EmptyBoard()
    {
        var g = new GameFixture();
        g.RunFor(1);
        g.LayRows(685, Empty);
        return g;
    }

    /// <summary>
    /// Single makes the test fail at once if the playfield has no child of that name, or several.
    /// </summary>
    private static Collider2D ColliderNamed(GameFixture g, string name) =>
        g.Playfield().Children.Single(t => t.GameObject.Name == name).GameObject.GetComponent<Collider2D>()!;

    [Theory]
    [InlineData(5f, 0.3f, 5f, 1f)]
    [InlineData(5f, -0.5f, 5f, -1f)]
    [InlineData(5f, 0f, 5f, -1f)]
    [InlineData(-5f, 0.99f, -5f, 1f)]
    [InlineData(5f, 2f, 5f, 2f)]
    [InlineData(5f, -1f, 5f, -1f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void A_wall_contact_gives_the_ball_a_vertical_speed_of_at_least_1(float vx, float vy, float ex, float ey)
    {
        using var g = EmptyBoard();
        // The ball starts away from the walls and the handler is called by hand, so no bounce
        // alters the horizontal speed. A vertical speed below 1 is raised to 1 with its sign kept:
        // 0.3 becomes 1 and -0.5 becomes -1. Zero goes down, to -1, but a ball at rest stays at
        // rest.
        var ball = g.LaunchBall(g.FieldToWorld(new Vector2(300, 300)), new Vector2(vx, vy));
        var contact = new Collision2D { Collider = ColliderNamed(g, "WallLeft") };

        ((Component)ball).OnCollisionEnter2D(contact);

        Assert.Equal(new Vector2(ex, ey), ball.mRigibody!.Velocity);
    }

    [Fact]
    public void A_brick_contact_leaves_a_flat_ball_alone()
    {
        using var g = EmptyBoard();
        g.LayRows(600, [0, 0, 0, 1, 0, 0, 0]);
        var brick = g.Live<NewBrick>().Single();
        // A hit takes one off the rank, so a high rank keeps the brick standing through this
        // contact.
        brick.mRank = 100;
        var ball = g.LaunchBall(g.FieldToWorld(new Vector2(300, 300)), new Vector2(5, 0.3f));

        ((Component)ball).OnCollisionEnter2D(new Collision2D { Collider = brick.mCollider! });

        Assert.Equal(new Vector2(5, 0.3f), ball.mRigibody!.Velocity);
    }

    [Fact]
    public void A_flat_ball_bouncing_off_the_real_side_wall_leaves_with_vertical_speed_1()
    {
        using var g = EmptyBoard();
        var ball = g.LaunchBall(g.FieldToWorld(new Vector2(560, 300)), new Vector2(5, 0.3f));

        // A negative horizontal speed shows that the wall has reflected the ball. The same contact
        // lifts 0.3 to 1, giving (-5, 1).
        Assert.True(g.RunUntil(() => ball.mRigibody!.Velocity.X < 0, 1));

        Assert.Equal(new Vector2(-5, 1), ball.mRigibody!.Velocity);
    }

    [Fact]
    public void A_double_life_bounces_the_ball_back_once_then_it_stops_and_reports_at_the_next_arrival()
    {
        using var g = EmptyBoard();
        var ball = g.LaunchBall(g.FieldToWorld(new Vector2(300, 40)), new Vector2(2, -6));
        ball.DoubleLife();
        Assert.Equal(2, ball.mHp);

        // The log line marks each arrival at the bottom. The first one spends the extra life: the
        // vertical speed flips from -6 to 6 and the ball stays in the shot list.
        Assert.True(g.RunUntil(() => g.LogCount("BallCheckDead!!!") == 1, 2));
        Assert.Equal(new Vector2(2, 6), ball.mRigibody!.Velocity);
        Assert.Contains(ball, g.Player.mShootedBalls);
        Assert.Empty(g.Player.mRecycleBalls);
        // The flag outlasts the spent life, so it records that the ball has had one, not that one
        // is left.
        Assert.True(ball.isDoubleLife);

        // Without a life to spend, the second arrival stops the ball at the gun's height and moves
        // it from the shot list to the recycle list.
        Assert.True(g.RunUntil(() => g.LogCount("BallCheckDead!!!") == 2, 10));
        Assert.Equal(Vector2.Zero, ball.mRigibody.Velocity);
        Assert.Equal(g.Player.mGun!.Position.Y, ball.Transform.Position.Y, 5);
        Assert.DoesNotContain(ball, g.Player.mShootedBalls);
        Assert.Same(ball, Assert.Single(g.Player.mRecycleBalls));
        Assert.True(ball.isDoubleLife);
    }

    [Theory]
    [InlineData(0f, 3f)]
    [InlineData(3f, 3f)]
    [InlineData(-4f, 9f)]
    [InlineData(-3f, 0.5f)]
    public void A_faker_splits_a_ball_45_degrees_either_side_at_the_current_ball_speed(float vx, float vy)
    {
        using var g = EmptyBoard();
        g.LayRows(400, [0, 0, 0, 6, 0, 0, 0]);
        var faker = g.Live<NewFaker>().Single();
        // The ball starts 150 units back along its own path from (300, 400), where the faker lies,
        // so it meets the centre whatever its direction.
        var start = new Vector2(300, 400) - Vector2.Normalize(new Vector2(vx, vy)) * 150;
        var ball = g.LaunchBall(g.FieldToWorld(start), new Vector2(vx, vy));

        Assert.True(g.RunUntil(() => g.Player.mShootedBalls.Count == 2, 2));

        var twin = g.Player.mShootedBalls[1];
        var a = MathF.Atan2(vy, vx);
        var quarter = MathF.PI / 4;
        // The incoming speed is dropped and 8 used instead. For (0, 3) the angle is 90 degrees, so
        // the ball leaves at 135 degrees with about (-5.66, 5.66) and the twin at 45 degrees with
        // about (5.66, 5.66).
        AssertVelocity(8 * new Vector2(MathF.Cos(a + quarter), MathF.Sin(a + quarter)), ball.mRigibody!.Velocity);
        AssertVelocity(8 * new Vector2(MathF.Cos(a - quarter), MathF.Sin(a - quarter)), twin.mRigibody!.Velocity);
        Assert.Equal(faker.Transform.Position.X, twin.Transform.Position.X, 4);
        Assert.Equal(faker.Transform.Position.Y, twin.Transform.Position.Y, 4);
        Assert.True(ball.isFaker);
        Assert.False(ball.isDoubleLife);
        Assert.True(twin.isFaker);
        // The twin is born with the double-life flag set but with one life, which keeps it from
        // gaining another from a pickup.
        Assert.True(twin.isDoubleLife);
        Assert.Equal(1, twin.mHp);
        Assert.NotNull(faker.mUpdate);
        Assert.True(faker.IsAlive());
    }

    private static void AssertVelocity(Vector2 expected, Vector2 actual)
    {
        // Three decimals absorb the rounding of the sine and cosine and of the engine's own
        // arithmetic.
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    [Fact]
    public void A_faker_born_ball_ignores_further_fakers_and_double_lives()
    {
        using var g = EmptyBoard();
        // The twin of a ball going straight up leaves the faker at 45° and crosses the centres of (4, 1) and (5, 2).
        g.LayRows(400, [0, 0, 0, 6, 0, 0, 0], [0, 0, 0, 0, 5, 0, 0], [0, 0, 0, 0, 0, 6, 0]);
        var life = g.Live<NewDoubleLife>().Single();
        var secondFaker = g.Live<NewFaker>().Single(f => f.mColumn == 5);
        g.LaunchBall(g.FieldToWorld(new Vector2(300, 250)), new Vector2(0, 8));
        Assert.True(g.RunUntil(() => g.Player.mShootedBalls.Count == 2, 2));
        var twin = g.Player.mShootedBalls[1];

        // Height 650 lies beyond both pickups, so by then the twin has had its chance to touch
        // them.
        Assert.True(g.RunUntil(() => g.WorldToField(twin.Transform.Position).Y > 650, 2));

        Assert.Equal(2, g.Player.mShootedBalls.Count);
        Assert.Equal(1, twin.mHp);
        // A null mUpdate means the pickup was not set off; a faker that has split a ball has it
        // set.
        Assert.Null(life.mUpdate);
        Assert.Null(secondFaker.mUpdate);
        Assert.Equal(8f, twin.mRigibody!.Velocity.Length(), 3);
    }

    [Fact]
    public void The_slide_end_hook_is_the_balls_own_and_hands_over_that_ball_to_the_latest_callback()
    {
        using var g = EmptyBoard();
        var first = g.LaunchBall(g.FieldToWorld(new Vector2(300, 300)), new Vector2(5, 5));
        var second = g.LaunchBall(g.FieldToWorld(new Vector2(200, 300)), new Vector2(5, 5));
        var seen = new List<(string, NewBall)>();

        // Registering again replaces the callback but returns the same delegate, so a hook handed
        // out earlier runs the newer callback.
        var hook = first.GatheredHook(b => seen.Add(("old", b)));
        var again = first.GatheredHook(b => seen.Add(("new", b)));
        // This hook is invoked on the spot, before the first ball's, which is why "other" comes
        // first in the expected list.
        second.GatheredHook(b => seen.Add(("other", b)))();
        hook();

        Assert.Same(hook, again);
        Assert.NotSame(hook, second.GatheredHook(_ => { }));
        Assert.Equal([("other", second), ("new", first)], seen);
    }
}
