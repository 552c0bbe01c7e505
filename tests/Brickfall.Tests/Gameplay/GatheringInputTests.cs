using System.Numerics;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Gameplay;

/// <summary>While the last turn's balls gather and the launcher moves, the player cannot start another turn.</summary>
public class GatheringInputTests
{
    private static readonly Vector2 DragFrom = new(360, 500);
    private static readonly Vector2 DragTo = new(360, 800);

    /// <summary>
    /// Drags of three frames (press, move, release) back to back from the last landing until the board advances; the
    /// three phases between them press and release on every frame of the gathering.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_drag_at_any_moment_of_the_gathering_fires_nothing_and_one_after_the_advance_fires(int phase)
    {
        using var g = new GameFixture();
        g.RunFor(1);
        var floor = g.Board.mCurrentFloorIndex;
        g.Aim(new Vector2(150, 300));
        RunUntilTheLastBallLands(g);

        g.Input.Wait(phase);
        var gatheringFrames = 0;
        while (g.Board.mCurrentFloorIndex == floor)
        {
            Assert.True(gatheringFrames++ < 300, "the turn never ended");
            if (g.Input.PendingSteps == 0) g.Input.Drag(DragFrom, DragTo, moveFrames: 1);
            g.Frames(1);
            Assert.Empty(g.Player.mBalls);
            Assert.Empty(g.Player.mShootedBalls);
        }

        // About 0.5 s of slide and 0.5 s for the launcher: the drags above really covered the gathering.
        Assert.InRange(gatheringFrames, 50, 80);
        Assert.Equal(floor + 1, g.Board.mCurrentFloorIndex);
        Assert.Empty(g.Player.mRecycleBalls);

        g.Frames(3);
        g.Input.Drag(DragFrom, DragTo, moveFrames: 1);
        g.Frames(4);
        Assert.True(g.Player.mBalls.Count + g.Player.mShootedBalls.Count > 0, "a drag after the advance fires");
    }

    private static void RunUntilTheLastBallLands(GameFixture g)
    {
        for (var i = 0; i < 60 * 60 && g.Player.mShootedBalls.Count == 0; i++) g.Frames(1);
        Assert.NotEmpty(g.Player.mShootedBalls);
        for (var i = 0; i < 60 * 120 && g.Player.mShootedBalls.Count > 0; i++) g.Frames(1);
        Assert.Empty(g.Player.mShootedBalls);
        Assert.Empty(g.Player.mBalls);
    }
}
