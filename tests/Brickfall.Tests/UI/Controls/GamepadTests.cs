using System.Numerics;
using Brickfall.Runtime;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.UI.Controls;

public class GamepadTests
{
    [Theory]
    // stick up and to the right at 45°, straight up, and pushed down to the left (clamped to 170°)
    [InlineData(0.7f, 0.7f, 45f)]
    [InlineData(0f, 1f, 90f)]
    [InlineData(-0.9f, -0.2f, 170f)]
    public void The_stick_aims_from_the_launcher_and_A_fires_along_the_aim(float x, float y, float angle)
    {
        using var g = new GameFixture();
        g.RunFor(1);
        g.Game.mCurrentBallsNum = 2;

        g.Input.Stick(new Vector2(x, y));
        g.Frames(2);
        Assert.True(g.Player.IsPadAiming);
        Assert.True(g.Player.mLine!.ActiveSelf);
        Assert.Equal(angle - 90f, g.Player.mGun!.LocalRotation, 2);
        // Letting the stick go keeps the aim for A.
        g.Input.Stick(Vector2.Zero);
        g.Input.KeyDown(Key.PadA);
        g.Frames(2);

        Assert.False(g.Player.IsPadAiming);
        Assert.False(g.Player.mLine.ActiveSelf);
        var balls = g.Player.mBalls.Concat(g.Player.mShootedBalls).ToList();
        Assert.Equal(2, balls.Count);
        var expected = g.Player.GetBalllVelocity(angle);
        Assert.All(balls, b => Assert.Equal(expected, b.mVelocity));
    }

    [Fact]
    public void A_without_an_aim_fires_nothing_and_a_touch_takes_the_aim_over()
    {
        using var g = new GameFixture();
        g.RunFor(1);
        g.Input.KeyDown(Key.PadA);
        g.Frames(2);
        Assert.False(g.Player.IsTurnUnderWay);

        g.Input.Stick(new Vector2(0.5f, 0.5f));
        g.Frames(1);
        g.Input.Stick(Vector2.Zero);
        g.Input.Press(360, 500);
        g.Frames(1);
        Assert.False(g.Player.IsPadAiming);
        g.Input.Release();
        g.Input.KeyDown(Key.PadA);
        g.Frames(2);
        Assert.False(g.Player.IsTurnUnderWay);
    }

    [Fact]
    public void X_speeds_up_and_Y_calls_back_only_while_their_buttons_are_in()
    {
        using var g = new GameFixture();
        g.RunFor(1);
        g.Game.mCurrentBallsNum = 2;
        g.Aim(new Vector2(300, -60));
        Assert.True(g.RunUntil(() => g.Player.mBalls.Count == 0, 2));

        g.Input.KeyDown(Key.PadX);
        g.Input.KeyDown(Key.PadY);
        g.Frames(2);
        Assert.Equal(8, g.Ui.mBallSpeed);
        Assert.DoesNotContain(g.Player.mShootedBalls, b => b.IsRecalled);

        Assert.True(g.RunUntil(() => g.Player.mBtnSpeedUp!.Transform.LocalScale.X >= 1f, 12));
        g.Input.KeyDown(Key.PadX);
        g.Frames(1);
        Assert.Equal(10, g.Ui.mBallSpeed);
        g.Input.KeyDown(Key.PadY);
        g.Frames(1);
        Assert.All(g.Player.mShootedBalls, b => Assert.True(b.IsRecalled));
    }

    [Fact]
    public void B_is_the_back_key_it_pauses_the_game_and_closes_the_pause_dialog()
    {
        using var g = new GameFixture();
        g.RunFor(1);
        g.Input.KeyDown(Key.PadB);
        g.Frames(1);
        g.Settle();
        Assert.True(g.Ui.uiOption.IsAlive());

        g.Input.KeyDown(Key.PadB);
        g.Frames(1);
        g.Settle();
        Assert.False(g.Ui.uiOption.IsAlive());
    }
}
