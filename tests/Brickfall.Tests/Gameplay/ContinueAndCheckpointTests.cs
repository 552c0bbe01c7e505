using System.Numerics;
using Brickfall.Gameplay;
using Brickfall.Runtime;
using Brickfall.Save;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Gameplay;

public class ContinueAndCheckpointTests
{
    private static readonly int[] Empty = [0, 0, 0, 0, 0, 0, 0];
    private static readonly int[] Mixed = [1, 0, 2, 1, 5, 0, 1];

    private static GameFixture RestingGame()
    {
        var g = new GameFixture();
        g.RunFor(1);
        return g;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)] // only rows 3 and 4 exist from there
    public void Continuing_breaks_the_bricks_of_the_lost_row_and_the_two_above_and_leaves_the_pickups(int lostRow)
    {
        using var g = RestingGame();
        g.LayRows(200, Mixed, Mixed, Mixed, Mixed, Mixed);

        g.Game.GameOver(lostRow);
        Assert.Equal(1, g.LogCount("GameOver!"));
        Assert.Equal(lostRow, g.Game.gameOverFloorIndex);
        g.Game.GameContinue();
        g.Frames(1);

        for (var row = 0; row < 5; row++)
        {
            var cleared = row >= lostRow && row < lostRow + 3;
            Assert.Equal(cleared ? new[] { 0, 0, 2, 0, 5, 0, 0 } : Mixed, g.Board.mBoardList[row]);
            Assert.Equal(cleared ? 0 : 3, g.Live<NewBrick>().Count(b => b.mRow == row));
            Assert.Equal(2, g.Live<BoardPickup>().Count(p => p.mRow == row));
        }
        Assert.Equal(-1, g.Game.gameOverFloorIndex);
        Assert.Equal("5", g.Game.mScore!.Content);
    }

    [Fact]
    public void Continuing_without_a_pending_game_over_breaks_nothing_and_clearing_by_continue_sets_no_checkpoint()
    {
        using var g = RestingGame();
        g.LayRows(200, Mixed, Mixed);

        g.Game.GameContinue();
        Assert.Equal(6, g.Live<NewBrick>().Count());

        g.Game.GameOver(0);
        g.Game.GameContinue();
        g.Frames(1);
        Assert.Empty(g.Live<NewBrick>());
        Assert.Equal(0, DataUser.Instance!.GetCheckPoint());
        Assert.DoesNotContain(g.Scope.Test.Log, l => l.Message.StartsWith("New CheckPoint", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, 5)]
    [InlineData(true, 0)] // another brick stands off the ball's path
    public void Breaking_the_last_brick_with_a_ball_makes_the_next_floor_the_checkpoint(bool secondBrick, int expectedCheckPoint)
    {
        using var g = RestingGame();
        // Row 4 holds a coin and a brick under which the launcher stands; a shot straight up hits the brick.
        g.LayRows(285, Empty, Empty, Empty, Empty, [3, 0, 0, 1, 0, 0, secondBrick ? 1 : 0]);
        var target = g.Live<NewBrick>().Single(b => b.mColumn == 3);
        target.mRank = 1;
        target.UpdateState();
        g.Game.mCurrentBallsNum = 1;

        g.Aim(new Vector2(0, 200));
        Assert.True(g.RunUntil(() => !target.GameObject.ActiveSelf, 3)); // broken: back in the pool

        Assert.Equal(expectedCheckPoint, DataUser.Instance!.GetCheckPoint());
        Assert.Equal(secondBrick ? 0 : 1, g.LogCount("New CheckPoint = 5"));
        Assert.Single(g.Live<NewAddCoin>());
        Assert.Equal(0, g.Board.mBoardList[4][3]);
    }

    [Fact]
    public void A_fresh_start_at_checkpoint_5_stands_on_four_empty_rows_with_five_balls_and_uses_the_checkpoint_up()
    {
        using var g = RestingGame();
        g.Game.GameGiveUp();
        DataUser.Instance!.SetBestScore(5); // a checkpoint is a floor reached in some game
        DataUser.Instance.SetCheckPoint(5);
        var played = DataStatistics.Instance!.playTimes;

        g.Relaunch();
        g.RunFor(1.5);

        var rows = g.Board.mBoardList;
        Assert.Equal(5, rows.Count);
        Assert.All(rows.Take(4), r => Assert.Equal(Empty, r));
        Assert.Equal(7, rows[4].Count);
        Assert.Contains(rows[4], c => c != 0);
        Assert.Equal(4, g.Board.mCurrentFloorIndex);
        Assert.Equal("5", g.Game.mScore!.Content);
        Assert.Equal(5, g.Game.mCurrentBallsNum);
        Assert.Equal("x5", g.Player.mBallsNumText!.Content);
        Assert.Equal(5, DataUser.Instance!.GetDataUser().ballNum);
        Assert.Equal(0, DataUser.Instance.GetCheckPoint());
        Assert.Equal(played + 1, DataStatistics.Instance!.playTimes);
        Assert.Equal(785f - 500f, g.Board.GameObject.RectTransform!.AnchoredPosition.Y, 2);
        Assert.All(g.Live<NewBrick>(), b => Assert.Equal(4, b.mRow));
    }

    [Fact]
    public void A_saved_board_resumes_with_its_ball_count_and_counts_no_played_game()
    {
        using var g = RestingGame();
        g.LayRows(685, [1, 0, 0, 3, 0, 0, 0], [0, 1, 0, 0, 2, 0, 1]);
        g.Live<NewBrick>().First(b => b.mRow == 1).mRank = 1;
        DataUser.Instance!.SetBestScore(8); // an earlier game reached floor 8: seven balls and checkpoint 3 fit
        DataUser.Instance.SetBallNum(7);
        DataUser.Instance.SetCheckPoint(3);
        var played = DataStatistics.Instance!.playTimes;

        g.Relaunch();
        g.RunFor(1.5);

        Assert.Equal(new List<List<int>> { new() { 1, 0, 0, 3, 0, 0, 0 }, new() { 0, 1, 0, 0, 2, 0, 1 } }, g.Board.mBoardList);
        Assert.Equal(7, g.Game.mCurrentBallsNum);
        Assert.Equal("x7", g.Player.mBallsNumText!.Content);
        Assert.Equal("2", g.Game.mScore!.Content);
        Assert.Equal(3, DataUser.Instance!.GetCheckPoint());
        Assert.Equal(played, DataStatistics.Instance!.playTimes);
        Assert.All(g.Live<NewBrick>(), b => Assert.Equal((b.mRow + 1) * (b.mIsDouble ? 2 : 1), b.mRank));
        Assert.Equal(3, g.Live<NewBrick>().Count());
    }
}
