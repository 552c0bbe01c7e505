using System.Numerics;
using Brickfall.Gameplay;
using Brickfall.Runtime;
using Brickfall.Save;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Gameplay;

public class PickupAndLoseLineTests
{
    private static readonly int[] Empty = [0, 0, 0, 0, 0, 0, 0];

    private static GameFixture RestingGame()
    {
        var g = new GameFixture();
        g.RunFor(1);
        return g;
    }

    private static string SavedUser() => PlayerPrefs.GetString(DataUser.DataUserSaveName);

    [Fact]
    public void An_extra_ball_counts_from_the_next_turn_and_is_saved_after_the_slide()
    {
        using var g = RestingGame();
        // The launcher stands under column 3; a shot straight up goes through the pickup.
        g.LayRows(500, [0, 0, 0, 2, 0, 0, 0]);
        g.Game.mCurrentBallsNum = 2;
        DataUser.Instance!.SetBallNum(2);
        var fired = new HashSet<NewBall>();

        g.Aim(new Vector2(0, 200));
        var closed = g.RunUntil(() =>
        {
            fired.UnionWith(g.Player.mShootedBalls);
            return g.Board.IsMoving;
        }, 20);

        Assert.True(closed);
        Assert.Equal(2, fired.Count);
        Assert.Equal(3, g.Game.mCurrentBallsNum);
        Assert.Equal("x3", g.Player.mBallsNumText!.Content);
        Assert.DoesNotContain(g.Live<NewAddBall>(), p => p.mRow == 0);
        Assert.Equal(0, g.Board.mBoardList[0][3]);
        Assert.Equal(2, DataUser.Instance.GetDataUser().ballNum);

        Assert.True(g.RunUntil(() => !g.Board.IsMoving, 3));
        Assert.Equal(3, DataUser.Instance.GetDataUser().ballNum);
        Assert.Contains("\"ballNum\":3", SavedUser());

        g.Aim(new Vector2(0, 200));
        Assert.Equal(3, g.Player.mBalls.Count + g.Player.mShootedBalls.Count);
    }

    [Fact]
    public void A_coin_is_saved_at_once_and_survives_a_relaunch_in_mid_turn()
    {
        using var g = RestingGame();
        g.LayRows(500, [0, 0, 0, 3, 0, 0, 0]);
        Assert.Equal(0, DataUser.Instance!.GetDataUser().coins);
        g.Game.mCurrentBallsNum = 1;

        g.Aim(new Vector2(0, 200));
        Assert.True(g.RunUntil(() => DataUser.Instance.GetDataUser().coins == 1, 3));

        Assert.Single(g.Player.mShootedBalls);
        Assert.False(g.Board.IsMoving);
        Assert.Contains("\"coins\":1", SavedUser());
        Assert.Equal("1", g.Game.mCoin!.Content);
        Assert.Equal(4, WidgetPool.Instance!.addCoinBreakEffects.Count);

        g.Relaunch();
        g.RunFor(1);
        Assert.Equal(1, DataUser.Instance!.GetDataUser().coins);
        Assert.Equal("1", g.Game.mCoin!.Content);
        Assert.Empty(g.Live<NewAddCoin>());
        Assert.Equal(Empty, g.Board.mBoardList[0]);
    }

    [Fact]
    public void A_row_crossing_the_lose_line_reports_each_brick_with_its_row_and_removes_its_pickups()
    {
        using var g = RestingGame();
        // Row 2 rests where the 7th row from the newest rests (85 above the line); one slide takes it across.
        g.LayRows(-115, Empty, Empty, [1, 2, 1, 3, 5, 6, 0]);
        var bricks = g.Live<NewBrick>().ToList();
        Assert.Equal(2, bricks.Count);
        var pool = WidgetPool.Instance!;
        var coins = DataUser.Instance!.GetDataUser().coins;
        var ballsNum = g.Game.mCurrentBallsNum;
        Assert.Equal(0, g.LogCount("GameOver!"));

        g.Board.MoveToCurrentFloor(1);
        g.RunFor(1);

        Assert.Equal(2, g.LogCount("GameOver!"));
        Assert.Equal(2, g.Game.gameOverFloorIndex);
        Assert.All(bricks, b => Assert.True(b.IsAlive()));
        Assert.Equal(new[] { 1, 0, 1, 0, 0, 0, 0 }, g.Board.mBoardList[2]);
        Assert.Empty(g.Live<NewAddBall>());
        Assert.Empty(g.Live<NewAddCoin>());
        Assert.Empty(g.Live<NewDoubleLife>());
        Assert.Empty(g.Live<NewFaker>());
        Assert.Equal(4, pool.addCoinBreakEffects.Count);
        Assert.Equal(4, pool.addBallBreakEffects.Count);
        Assert.Equal(coins, DataUser.Instance.GetDataUser().coins);
        Assert.Equal(ballsNum, g.Game.mCurrentBallsNum);
    }

    [Fact]
    public void A_ball_entering_the_lose_line_changes_nothing()
    {
        using var g = RestingGame();
        g.LayRows(300, [1, 0, 2, 0, 3, 0, 5]);
        var before = g.Board.mBoardList.Select(r => r.ToList()).ToList();
        var ball = g.LaunchBall(g.FieldToWorld(new Vector2(350, 60)), new Vector2(0, -8));

        Assert.True(g.RunUntil(() => g.WorldToField(ball.Transform.Position).Y < -30, 1));

        Assert.Equal(new Vector2(0, -8), ball.mRigibody!.Velocity);
        Assert.Equal(0, g.LogCount("GameOver!"));
        Assert.Equal(-1, g.Game.gameOverFloorIndex);
        Assert.Equal(before, g.Board.mBoardList);
    }

    [Fact]
    public void A_brick_entering_the_landing_edge_changes_nothing()
    {
        using var g = RestingGame();
        g.LayRows(100, [0, 0, 0, 1, 0, 0, 0]);
        var brick = g.Live<NewBrick>().Single();
        var rank = brick.mRank;

        // A jump (no slide), so the brick lands in the edge's area without passing the lose line.
        g.Board.GameObject.RectTransform!.AnchoredPosition = new Vector2(0, -120);
        g.Frames(3);

        Assert.True(brick.IsAlive());
        Assert.Equal(rank, brick.mRank);
        Assert.Equal(0, g.LogCount("BallCheckDead!!!"));
        Assert.Equal(new[] { 0, 0, 0, 1, 0, 0, 0 }, g.Board.mBoardList[0]);
        Assert.Equal(0, g.LogCount("GameOver!"));
    }
}
