/*
 * Plays real drags on the game fixture and checks the aim, the launch queue, pausing and the
 * speed-up. A drag sets the launcher's angle, and its release queues the turn's balls in mBalls,
 * from which they move one by one to mShootedBalls. Tests therefore look at both lists, or wait
 * until the queue has reached a known length. The number of balls has to be set before the drag.
 */
using System.Numerics;
using Brickfall.Gameplay;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Gameplay;

public class AimAndLaunchTests
{
    /// <summary>
    /// A second of play lets the game come to rest before the ball count is set for the next
    /// launch.
    /// </summary>
    private static GameFixture RestingGame(int balls)
    {
        var g = new GameFixture();
        g.RunFor(1);
        g.Game.mCurrentBallsNum = balls;
        return g;
    }

    /// <summary>
    /// Joins waiting and flying balls, so a count does not depend on how many have been launched so
    /// far.
    /// </summary>
    private static List<NewBall> TurnBalls(GameFixture g) => g.Player.mBalls.Concat(g.Player.mShootedBalls).ToList();

    [Fact]
    public void A_drag_on_the_playfield_does_not_press_the_hidden_speed_up_button()
    {
        using var g = new GameFixture();
        g.RunFor(1);
        g.Aim(new Vector2(0, 200));

        Assert.Equal(8, g.Ui.mBallSpeed);
        Assert.Equal(8f, Assert.Single(TurnBalls(g)).mVelocity.Length(), 4);
    }

    /// <summary>
    /// Angles are kept between 10 and 170 degrees, with positive y pointing up. The drag (-100, 5)
    /// has about 177 degrees and becomes 170, while (-300, 300) keeps its 135. Downward drags go to
    /// the nearest limit by their horizontal direction.
    /// </summary>
    [Theory]
    [InlineData(100, -50, 10f)]
    [InlineData(-100, -50, 170f)]
    [InlineData(-100, 5, 170f)]
    [InlineData(100, 5, 10f)]
    [InlineData(0, 200, 90f)]
    [InlineData(-300, 300, 135f)]
    // Straight down falls between the two downward rules; it is mapped like a drag down and to the right.
    [InlineData(0, -200, 10f)]
    public void A_drag_fires_at_the_clamped_angle_and_turns_the_launcher(float dx, float dy, float expectedDegrees)
    {
        using var g = RestingGame(balls: 1);
        g.Aim(new Vector2(dx, dy));

        var ball = Assert.Single(TurnBalls(g));
        var r = expectedDegrees * MathF.PI / 180f;
        Assert.Equal(8f * MathF.Cos(r), ball.mVelocity.X, 4);
        Assert.Equal(8f * MathF.Sin(r), ball.mVelocity.Y, 4);
        // The launcher points straight up at rotation 0, so an aim of 90 degrees leaves it
        // unturned.
        Assert.Equal(expectedDegrees - 90f, g.Player.mGun!.LocalRotation, 3);
    }

    /// <summary>
    /// The threshold applies to each axis and not to the length: (79, 79) is about 112 pixels long
    /// and does not fire, while (80, 0) does.
    /// </summary>
    [Theory]
    [InlineData(79, 79, false)]
    [InlineData(-79, -79, false)]
    [InlineData(80, 0, true)]
    [InlineData(0, 80, true)]
    [InlineData(-80, 79, true)]
    [InlineData(79, -80, true)]
    public void Only_a_drag_of_80_pixels_along_one_axis_shows_the_line_and_fires(float dx, float dy, bool fires)
    {
        using var g = RestingGame(balls: 2);
        g.Input.Press(360, 500).Move(360 + dx / 2, 500 + dy / 2).Move(360 + dx, 500 + dy);
        g.Frames(4);
        Assert.Equal(fires, g.Player.mLine!.ActiveSelf);

        g.Input.Release();
        g.Frames(2);
        Assert.False(g.Player.mLine.ActiveSelf);
        Assert.Equal(fires ? 2 : 0, TurnBalls(g).Count);
        // The release clears the start of the drag whether or not it fired.
        Assert.Equal(Vector2.Zero, g.Player.beginDragPosition);
    }

    [Fact]
    public void Moving_back_inside_the_threshold_keeps_the_last_aim_but_fires_nothing()
    {
        using var g = RestingGame(balls: 1);
        // The second point is 100 pixels off on both axes, which aims at 45 degrees. The third is
        // only 20 off, so it leaves that aim alone but cancels the shot.
        g.Input.Press(360, 500).Move(460, 600).Move(380, 520);
        g.Frames(4);
        Assert.True(g.Player.mLine!.ActiveSelf);
        Assert.Equal(45f - 90f, g.Player.mGun!.LocalRotation, 3);

        g.Input.Release();
        g.Frames(2);
        Assert.False(g.Player.mLine.ActiveSelf);
        Assert.Empty(TurnBalls(g));
    }

    /// <summary>Fires five balls, pauses just after the first launch for a while, resumes, and returns the launch times.</summary>
    private static (List<double> Launches, double PausedAt, double ResumedAt) FireFiveWithAPause(GameFixture g, double pauseSeconds, Action<int>? whilePaused = null)
    {
        g.Input.Drag(new Vector2(360, 500), new Vector2(460, 800));
        var launches = new List<double>();
        double pausedAt = 0, resumedAt = 0;
        var seen = 0;
        // The limit of 300 frames ends the loop if launches stop coming; frames spent in the pause
        // below are not counted.
        for (var frame = 0; frame < 300 && launches.Count < 5; frame++)
        {
            g.Frames(1);
            var launched = 5 - g.Player.mBalls.Count;
            if (g.Player.mBalls.Count == 0 && g.Player.mShootedBalls.Count == 0) launched = 0; // not fired yet
            // Records one time for each launch, even if several balls left within the same frame.
            while (seen < launched)
            {
                seen++;
                launches.Add(g.Engine.GameTime);
            }
            // The zero in pausedAt doubles as "not paused yet", so the pause happens only once.
            if (launches.Count == 1 && pausedAt == 0)
            {
                g.Player.PauseGame();
                pausedAt = g.Engine.GameTime;
                // Converts seconds to frames at 60 a second: 0.05 s becomes 3 frames, 1 s becomes
                // 60.
                var frames = (int)Math.Round(pauseSeconds * 60);
                for (var i = 0; i < frames; i++)
                {
                    g.Frames(1);
                    whilePaused?.Invoke(g.Player.mBalls.Count);
                }
                g.Player.ContinueGame();
                resumedAt = g.Engine.GameTime;
            }
        }
        return (launches, pausedAt, resumedAt);
    }

    [Theory]
    [InlineData(1.0)]
    [InlineData(0.05)] // paused and resumed within one 0.1 s wait
    public void Pausing_between_launches_holds_the_queue_and_resuming_keeps_the_pace(double pauseSeconds)
    {
        using var g = RestingGame(balls: 5);
        var (launches, _, resumedAt) = FireFiveWithAPause(g, pauseSeconds, queued => Assert.Equal(4, queued));

        Assert.Equal(5, launches.Count);
        const double frame = 1.0 / 60;
        // The first gap runs from the resume and not from the previous launch, so a full 0.1 s
        // wait is expected after the pause, however short it was.
        var gaps = new List<double> { launches[1] - resumedAt };
        for (var i = 2; i < 5; i++) gaps.Add(launches[i] - launches[i - 1]);
        // A launch can happen only on a frame, so each gap may exceed 0.1 s by up to one frame;
        // the 1e-6 absorbs rounding.
        Assert.All(gaps, gap => Assert.InRange(gap, 0.1 - 1e-6, 0.1 + frame + 1e-6));
        Assert.Equal("", g.Player.mBallsNumText!.Content);
    }

    [Fact]
    public void A_pause_freezes_the_flying_balls_and_resuming_gives_them_back_their_velocity()
    {
        using var g = RestingGame(balls: 5);
        Vector2 before = default;
        NewBall? first = null;
        g.Input.Drag(new Vector2(360, 500), new Vector2(460, 800));
        // Stops with one ball flying and four queued, so the pause can be checked on both.
        Assert.True(g.RunUntil(() => g.Player.mShootedBalls.Count == 1, 2));
        first = g.Player.mShootedBalls[0];
        before = first.mRigibody!.Velocity;

        g.Player.PauseGame();
        var at = first.Transform.Position;
        g.RunFor(0.5);
        Assert.Equal(Vector2.Zero, first.mRigibody.Velocity);
        Assert.Equal(at, first.Transform.Position);
        Assert.Single(g.Player.mShootedBalls);

        g.Player.ContinueGame();
        Assert.Equal(before, first.mRigibody.Velocity);
    }

    [Fact]
    public void Speed_up_multiplies_the_flying_balls_once_and_the_next_turn_fires_at_8_again()
    {
        using var g = RestingGame(balls: 3);
        g.Aim(new Vector2(150, 300));
        Assert.True(g.RunUntil(() => g.Player.mBalls.Count == 0, 2));
        var flying = g.Player.mShootedBalls.ToList();
        Assert.Equal(3, flying.Count);
        var before = flying.Select(b => b.mRigibody!.Velocity).ToList();

        g.Game.BallsSpeedUp();
        for (var i = 0; i < flying.Count; i++)
        {
            // The factor applies to each component, which keeps the direction: a speed of 8
            // becomes 12.8.
            Assert.Equal(before[i].X * 1.6f, flying[i].mRigibody!.Velocity.X, 4);
            Assert.Equal(before[i].Y * 1.6f, flying[i].mRigibody!.Velocity.Y, 4);
        }
        var once = flying.Select(b => b.mRigibody!.Velocity).ToList();
        // A second call in the same turn must change nothing, or the factors would multiply.
        g.Game.BallsSpeedUp();
        Assert.Equal(once, flying.Select(b => b.mRigibody!.Velocity).ToList());

        g.RunTurnToEnd();
        // The end of the turn brings the base speed back, so the speed-up does not carry over.
        Assert.Equal(8, g.Ui.mBallSpeed);
        g.Game.mCurrentBallsNum = 3;
        g.Aim(new Vector2(-150, 300));
        var next = TurnBalls(g);
        Assert.Equal(3, next.Count);
        Assert.All(next, b => Assert.Equal(8f, b.mVelocity.Length(), 4));
    }
}
