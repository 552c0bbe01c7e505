/*
 * Runs many balls for thousands of steps to catch errors too small to show in a single bounce. The
 * first test tracks the worst speed drift and penetration, the second looks at the final
 * directions, and the third follows one exactly vertical ball. Layouts and launches come from
 * fixed seeds, so a failure can be repeated.
 */
using System.Numerics;
using Brickfall.Physics;

namespace Brickfall.Tests.Physics;

public class LongFlightTests
{
    private const int Steps = 3000;

    [Theory]
    [InlineData(8f, 8f, 11)]
    [InlineData(12.8f, 12.8f, 12)]
    [InlineData(8f, 12.8f, 13)] // launched at normal speed, sped up a third of the way in
    public void Bouncing_among_walls_and_bricks_keeps_speed_and_stays_clear(float launchSpeed, float finalSpeed, int seed)
    {
        TestBoard board = TestBoard.WithBricks(seed);
        board.LaunchBalls(40, launchSpeed, seed);
        float speed = launchSpeed;
        float worstDrift = 0f;
        // Starting at infinity lets the first measurement replace it. Worst values are judged
        // after the run, so a failure reports the largest error, not the first.
        float worstMargin = float.PositiveInfinity;
        float worstClearance = float.PositiveInfinity;

        for (int step = 0; step < Steps; step++)
        {
            if (step == Steps / 3 && finalSpeed != launchSpeed)
            {
                foreach (PhysicsBody ball in board.Balls)
                {
                    // Scaling by 12.8 / 8 = 1.6 keeps each direction. The reference speed must
                    // change in the same step, or the drift would read 0.6.
                    ball.Velocity *= finalSpeed / launchSpeed;
                }

                speed = finalSpeed;
            }

            board.World.Step(TestBoard.Dt);
            foreach (PhysicsBody ball in board.Balls)
            {
                worstDrift = MathF.Max(worstDrift, MathF.Abs(ball.Velocity.Length() - speed) / speed);
                worstMargin = MathF.Min(worstMargin, board.InteriorMargin(ball));
                worstClearance = MathF.Min(worstClearance, board.BrickClearance(ball));
            }
        }

        Assert.True(worstDrift < 1e-3f, $"speed drifted by {worstDrift:P4}");
        Assert.True(worstMargin > -1e-3f, $"a ball went {-worstMargin} past a wall");
        Assert.True(worstClearance > -1e-3f, $"a ball sank {-worstClearance} into a brick");
    }

    [Theory]
    [InlineData(8f, 21)]
    [InlineData(12.8f, 22)]
    public void No_ball_ends_up_sliding_along_an_axis(float speed, int seed)
    {
        TestBoard board = TestBoard.WithBricks(seed);
        board.LaunchBalls(40, speed, seed);
        for (int step = 0; step < Steps; step++)
        {
            board.World.Step(TestBoard.Dt);
        }

        foreach (PhysicsBody ball in board.Balls)
        {
            Vector2 v = ball.Velocity;
            // A ball with one component near zero would shuttle between the same two surfaces, so
            // both must stay above 0.001.
            Assert.True(MathF.Abs(v.X) > 1e-3f && MathF.Abs(v.Y) > 1e-3f, $"ball {ball.Id} ended axis-locked at {v}");
        }
    }

    [Fact]
    public void A_ball_launched_straight_up_stays_vertical()
    {
        var board = new TestBoard(7f, 12f);
        PhysicsBody ball = board.AddBall(new Vector2(3.5f, 1f), new Vector2(0f, 8f));
        int bounces = 0;
        for (int step = 0; step < Steps; step++)
        {
            board.World.Step(TestBoard.Dt);
            bounces += board.World.Events.Length;
            // Compared exactly with zero: whatever keeps other balls off the axes must not nudge
            // one launched straight.
            Assert.Equal(0f, ball.Velocity.X);
            Assert.Equal(8f, MathF.Abs(ball.Velocity.Y), 3);
        }

        Assert.True(bounces > 10, $"only {bounces} bounces");
    }
}
