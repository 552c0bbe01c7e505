using System.Numerics;
using Brickfall.Physics;

namespace Brickfall.Tests.Physics;

/// <summary>
/// A complete row of bricks (0.1 gaps, narrower than a ball) closes the lower part of the box into a chamber;
/// a ball that ever leaves the chamber has gone through a wall, a brick or a gap.
/// </summary>
public class TunnellingTests
{
    private const float RowBottom = 6f + 0.5f - TestBoard.BrickHalf;

    public static TheoryData<float, float, float> Shots()
    {
        var data = new TheoryData<float, float, float>();
        foreach (float speed in new[] { 8f, 12.8f, 25f, 50f })
        {
            data.Add(speed, 1f, 90f);        // straight into the gap between two bricks
            data.Add(speed, 3.02f, 90f);     // just beside a gap
            data.Add(speed, 0.5f, 135f);     // at the corner of the side wall and the end brick
            data.Add(speed, 2f, 45f);        // diagonally across the bricks' corners
            data.Add(speed, 3.5f, 89.5f);    // nearly vertical into a brick face
            data.Add(speed, 6.8f, 2f);       // grazing the floor into the side wall
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Shots))]
    public void Aimed_shots_never_leave_the_chamber(float speed, float x, float degrees)
    {
        TestBoard board = ChamberBoard();
        float angle = degrees * MathF.PI / 180f;
        PhysicsBody ball = board.AddBall(new Vector2(x, 2f), speed * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        AssertStaysInChamber(board, 1000);
        Assert.Equal(speed, ball.Velocity.Length(), speed * 1e-3f);
    }

    [Theory]
    [InlineData(8f)]
    [InlineData(12.8f)]
    [InlineData(25f)]
    [InlineData(50f)]
    public void Many_random_shots_never_leave_the_chamber(float speed)
    {
        TestBoard board = ChamberBoard();
        var random = new Random(7);
        for (int i = 0; i < 60; i++)
        {
            float angle = (float)(random.NextDouble() * Math.PI * 2);
            Vector2 start = new(0.3f + (float)random.NextDouble() * 6.4f, 0.3f + (float)random.NextDouble() * 5f);
            board.AddBall(start, speed * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        }

        AssertStaysInChamber(board, 1000);
    }

    private static TestBoard ChamberBoard()
    {
        var board = new TestBoard(7f, 12f);
        for (int column = 0; column < 7; column++)
        {
            board.AddBrick(column, 6);
        }

        return board;
    }

    private static void AssertStaysInChamber(TestBoard board, int steps)
    {
        for (int step = 0; step < steps; step++)
        {
            board.World.Step(TestBoard.Dt);
            foreach (PhysicsBody ball in board.Balls)
            {
                Assert.True(board.InteriorMargin(ball) > -1e-3f, $"ball {ball.Id} left through a wall at step {step}: {ball.Center}");
                Assert.True(board.BrickClearance(ball) > -1e-3f, $"ball {ball.Id} sank into a brick at step {step}: {ball.Center}");

                // A ball may nose a little way into a gap, but its centre can never reach the bricks' underside.
                Assert.True(ball.Center.Y < RowBottom, $"ball {ball.Id} got past the bricks at step {step}: {ball.Center}");
            }
        }
    }
}
