using System.Numerics;
using Brickfall.Save;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Gameplay;

/// <summary>The wait and the slide that follow a turn belong to their game: giving up ends them.</summary>
public class RestartDuringSlideTests
{
    /// <param name="secondsAfterAdvance">0.1: inside the 0.5 s wait before the slide; 0.7: inside the slide itself.</param>
    [Theory]
    [InlineData(0.1)]
    [InlineData(0.7)]
    public void Giving_up_and_restarting_after_the_advance_leaves_the_new_board_at_its_own_resting_height(double secondsAfterAdvance)
    {
        using var g = new GameFixture();
        g.RunFor(1);
        g.Game.mCurrentBallsNum = 4;
        var floor = g.Board.mCurrentFloorIndex;
        g.Aim(new Vector2(150, 300));
        for (var i = 0; i < 60 * 120 && g.Board.mCurrentFloorIndex == floor; i++) g.Frames(1);
        Assert.Equal(floor + 1, g.Board.mCurrentFloorIndex);
        g.RunFor(secondsAfterAdvance);

        g.Game.GameGiveUp();
        g.Game.startNewGame();
        g.RunFor(3);

        Assert.Single(g.Board.mBoardList);
        Assert.False(g.Board.IsMoving);
        Assert.Equal(685f, g.Board.GameObject.RectTransform!.AnchoredPosition.Y, 2);
        // The old game's last slide does not save its ball count over the new game's.
        Assert.Equal(1, DataUser.Instance!.GetDataUser().ballNum);
    }
}
