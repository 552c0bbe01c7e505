using System.Numerics;
using Brickfall.Gameplay;
using Brickfall.Runtime;
using Brickfall.Save;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Gameplay;

public class CallBackTests
{
    private static Transform Button(GameFixture g, string name) => g.Game.Named(name);

    private static bool IsIn(Transform button) => button.LocalScale == Vector3.One;

    [Fact]
    public void A_shallow_shot_brings_call_back_in_with_speed_up_and_pressing_it_ends_the_turn_as_a_landing_does()
    {
        using var g = new GameFixture();
        g.RunFor(1);
        g.Game.mCurrentBallsNum = 3;
        var floorBefore = g.Board.mCurrentFloorIndex;
        var rowsBefore = g.Board.mBoardList.Count;
        var callBack = Button(g, "CallBack");
        var speedUp = Button(g, "SpeedUp");
        Assert.False(IsIn(callBack));

        // A drag down and to the right fires at 10°: the balls cross the playfield for many seconds.
        g.Aim(new Vector2(300, -60));
        Assert.True(g.RunUntil(() => g.Player.mBalls.Count == 0, 2));
        Assert.True(g.RunUntil(() => IsIn(callBack), 12), "the call-back button did not come in");
        Assert.True(IsIn(speedUp));
        var flying = g.Player.mShootedBalls.ToList();
        Assert.Equal(3, flying.Count);

        g.TapAt(callBack);
        var xs = flying.Select(b => b.Transform.Position.X).ToList();
        Assert.All(flying, b =>
        {
            Assert.True(b.IsRecalled);
            Assert.Equal(0f, b.mRigibody!.Velocity.X);
            Assert.True(b.mRigibody.Velocity.Y < 0);
        });
        Assert.True(g.RunUntil(() => g.Player.mShootedBalls.Count == 0, 1), "the called-back balls did not land");
        // Straight down: each landed where it was called back (the first to land is the gathering point).
        Assert.Contains(g.Player.mRecycleBalls[0].Transform.Position.X, xs);

        g.RunTurnToEnd();
        Assert.Equal(floorBefore + 1, g.Board.mCurrentFloorIndex);
        Assert.Equal(rowsBefore + 1, g.Board.mBoardList.Count);
        Assert.Equal((floorBefore + 2).ToString(), g.Game.mScore!.Content);
        Assert.Equal("x" + g.Game.mCurrentBallsNum, g.Player.mBallsNumText!.Content);
        Assert.Equal(g.Player.mBall!.LocalPosition, g.Player.mGun!.LocalPosition);
        Assert.Equal(g.Game.mCurrentBallsNum, DataUser.Instance!.GetDataUser().ballNum);
        Assert.Equal(g.Board.mBoardList.Count, DataUser.Instance.GetDataUser().boardList.Count);
        Assert.Equal(8, g.Ui.mBallSpeed);
        Assert.False(IsIn(callBack));
        Assert.False(IsIn(speedUp));
        Assert.False(g.Player.IsTurnUnderWay);
    }

    [Fact]
    public void A_called_back_ball_drops_through_bricks_and_pickups_and_stops_at_the_edge_despite_a_double_life()
    {
        using var g = new GameFixture();
        // A brick, then a coin, straight below the ball: row 0 at the lower height, row 1 above it.
        g.LayRows(285, [0, 0, 0, BoardCell.Brick, 0, 0, 0], [0, 0, 0, BoardCell.Coin, 0, 0, 0]);
        var brick = g.Live<NewBrick>().Single();
        var rank = brick.mRank;
        var coins = DataUser.Instance!.GetDataUser().coins;
        var above = g.FieldToWorld(new Vector2(300, 780));
        var ball = g.LaunchBall(above, new Vector2(0.5f, 0.2f));
        ball.DoubleLife();

        g.Player.ClickCallBack();
        Assert.True(g.RunUntil(() => g.Player.mShootedBalls.Count == 0, 1));

        Assert.Equal(rank, brick.mRank);
        Assert.Equal(coins, DataUser.Instance.GetDataUser().coins);
        Assert.Single(g.Live<NewAddCoin>());
        Assert.Equal(above.X, ball.Transform.Position.X, 3);
    }

    [Fact]
    public void Call_back_does_nothing_while_paused_and_a_fired_ball_is_an_ordinary_ball_again()
    {
        using var g = new GameFixture();
        g.RunFor(1);
        var ball = g.LaunchBall(g.FieldToWorld(new Vector2(300, 400)), new Vector2(3, 5));
        g.Player.PauseGame();
        g.Player.ClickCallBack();
        Assert.False(ball.IsRecalled);

        g.Player.ContinueGame();
        g.Player.ClickCallBack();
        Assert.True(ball.IsRecalled);
        g.RunTurnToEnd();

        g.Aim(new Vector2(0, 200));
        Assert.True(g.RunUntil(() => g.Player.mShootedBalls.Count > 0, 1));
        Assert.All(g.Player.mShootedBalls, b => Assert.False(b.IsRecalled));
    }
}
