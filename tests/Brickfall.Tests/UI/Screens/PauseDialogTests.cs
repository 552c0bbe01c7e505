/*
 * Checks the pause dialog over a running game: freezing and resuming the balls, the back key, and
 * leaving for home through a confirming question. Most tests start from GameWithBallsInFlight,
 * because moving balls make both a pause and a cleared board visible. Opening the dialog attaches
 * it to the game screen as a float son, which pauses the player; its removal at the start of the
 * close lets play go on. Leaving is split into stages, and tests stop between them with Tap,
 * Frames or RunUntil to check each one.
 */
using System.Numerics;
using Brickfall.Runtime;
using Brickfall.Tests.Support;
using Brickfall.UI;

namespace Brickfall.Tests.UI.Screens;

public class PauseDialogTests
{
    /// <summary>A game started by tapping Play, with three balls in flight after a shot straight up.</summary>
    private static GameFixture GameWithBallsInFlight()
    {
        var g = new GameFixture(startAtHome: true);
        g.Tap(g.Ui.uiHome!, "PlayButton");
        g.WaitUntilResting();
        // Set before the shot, since one ball is all that a new game provides.
        g.Game.mCurrentBallsNum = 3;
        g.Aim(new Vector2(40, 200));
        // Long enough to launch balls and short enough that some are still flying, which the next
        // line verifies.
        g.RunFor(0.4);
        Assert.NotEmpty(g.Player.mShootedBalls);
        return g;
    }

    /// <summary>
    /// Copies the positions as values, so a snapshot stays fixed while the balls move.
    /// </summary>
    private static Vector3[] Positions(GameFixture g) => g.Player.mShootedBalls.Select(b => b.Transform.Position).ToArray();

    [Fact]
    public void The_pause_button_floats_the_pause_dialog_over_the_game_screen_and_freezes_the_flying_balls()
    {
        using var g = GameWithBallsInFlight();

        g.Tap(g.Game, "PauseButton");
        var pause = g.Ui.uiOption;
        Assert.NotNull(pause);
        Assert.True(pause.IsShow());
        Assert.Equal("Pause", pause.mTitle!.Content);
        Assert.Same(g.Game, pause.floatParentDialog);
        Assert.Same(pause, Assert.Single(g.Game.GetFloatSonDialog()));
        Assert.Same(pause, g.Ui.mCurrentTopDialog);
        Assert.True(g.Game.IsShow());
        Assert.True(pause.mContinueBtn!.ActiveSelf);
        Assert.True(pause.mBackHomeBtn!.ActiveSelf);
        Assert.False(pause.mGDPRBtn!.ActiveSelf);

        var frozen = Positions(g);
        var launched = g.Player.mShootedBalls.Count;
        // A full second would move any ball still in play. The count is compared too, because a
        // launch sequence that went on would add balls without moving the frozen ones.
        g.RunFor(1);
        Assert.Equal(frozen, Positions(g));
        Assert.Equal(launched, g.Player.mShootedBalls.Count);
        Assert.All(g.Player.mShootedBalls, b => Assert.Equal(Vector2.Zero, b.mRigibody!.Velocity));
    }

    [Fact]
    public void Resume_lets_the_balls_fly_on_at_the_start_of_the_close_and_the_dialog_is_gone_after_it()
    {
        using var g = GameWithBallsInFlight();
        g.Tap(g.Game, "PauseButton");
        g.Settle();
        var pause = g.Ui.uiOption!;
        var frozen = Positions(g);

        g.Tap(pause, "Resume");
        // A few frames are enough for the balls to move but not for the close animation to end, so
        // the pause must have been lifted when the close began.
        g.Frames(3);

        Assert.True(pause.IsAlive()); // still playing its close animation
        Assert.Empty(g.Game.GetFloatSonDialog());
        Assert.Same(g.Game, g.Ui.mCurrentTopDialog);
        Assert.NotEqual(frozen, Positions(g));
        g.Settle();
        Assert.False(pause.IsAlive());
        Assert.True(g.Game.IsShow());
    }

    [Fact]
    public void The_back_key_on_the_game_screen_opens_the_pause_dialog()
    {
        using var g = GameWithBallsInFlight();

        g.BackKey();

        var pause = g.Ui.uiOption;
        Assert.NotNull(pause);
        Assert.Equal("Pause", pause.mTitle!.Content);
        Assert.True(g.Player.mPause);
        Assert.True(g.Game.IsShow());
    }

    [Fact]
    public void The_back_key_closes_an_open_pause_dialog_and_opens_no_new_one()
    {
        using var g = GameWithBallsInFlight();
        g.Tap(g.Game, "PauseButton");
        g.Settle();
        var pause = g.Ui.uiOption!;

        g.BackKey();
        g.Settle();

        Assert.False(pause.IsAlive());
        Assert.False(g.Ui.uiOption.IsAlive());
        Assert.Empty(g.Game.GetFloatSonDialog());
        Assert.False(g.Player.mPause);
        // Searches the whole canvas, because the same key press could close one dialog and then
        // open another.
        Assert.DoesNotContain(g.Ui.canvas!.GameObject.GetComponentsInChildren<UIOption>(), o => o.IsAlive());
    }

    [Fact]
    public void The_back_key_opens_no_pause_dialog_while_the_continue_dialog_floats_over_the_game_screen()
    {
        using var g = GameWithBallsInFlight();
        // Ends the game while the balls are in flight, so that the continue dialog becomes the
        // float son in place of the pause dialog.
        g.Game.GameOver(0);
        g.Settle();
        var dialog = g.Ui.uiContinue!;

        g.BackKey();
        g.Settle();

        Assert.False(g.Ui.uiOption.IsAlive());
        Assert.True(dialog.IsShow());
        Assert.Same(dialog, Assert.Single(g.Game.GetFloatSonDialog()));
        Assert.True(g.Player.mPause);
    }

    [Fact]
    public void Home_from_the_pause_dialog_gives_up_after_its_close_and_the_game_screen_closes_to_home()
    {
        using var g = GameWithBallsInFlight();
        // A state of 6 displays as "7", and 7 is also the best score expected after leaving. The
        // checkpoint of 4 is kept different so that the two cannot be confused.
        g.Game.UpdateState(6);
        Brickfall.Save.DataUser.Instance!.SetCheckPoint(4);
        g.Tap(g.Game, "PauseButton");
        g.Settle();
        var pause = g.Ui.uiOption!;
        var refusals = g.LogCount("WatchDog is bad state: True");

        g.Tap(pause, "BackHome");
        // Tapping home opens the question and gives nothing up yet, so the balls remain.
        g.Settle();
        Assert.NotEmpty(g.Player.mShootedBalls);
        Assert.Equal(UITipLeaveBoard.Question, g.Ui.uiLeaveBoard!.Named("Title").GetComponent<Text>()!.Content);
        g.Tap(g.Ui.uiLeaveBoard!, "LeaveBtn");
        // Confirming only starts the closes; the balls and the score last until the pause dialog
        // has gone.
        Assert.NotEmpty(g.Player.mShootedBalls);
        Assert.Equal("7", g.Game.mScore!.Content);

        // Halts between the two closes: the give-up is done, but the game screen is still up and
        // home is not yet shown.
        Assert.True(g.RunUntil(() => !pause.IsAlive(), 1));
        Assert.Equal(refusals + 1, g.LogCount("WatchDog is bad state: True"));
        Assert.Empty(g.Player.mShootedBalls);
        Assert.Empty(Brickfall.Save.DataUser.Instance.GetDataUser().boardList);
        Assert.Equal("", g.Game.mScore.Content);
        Assert.True(g.Game.IsShow());
        Assert.False(g.Ui.uiHome!.IsShow());

        g.Settle();
        Assert.False(g.Game.IsShow());
        Assert.True(g.Ui.uiHome.IsShow());
        Assert.Same(g.Ui.uiHome, g.Ui.mCurrentTopDialog);
        Assert.Equal("Level 4 Checkpoint", g.Ui.uiHome.mCheckpointText!.Content);
        Assert.Equal(7, Brickfall.Save.DataUser.Instance.GetDataUser().bestScore);

        // The next game begins at the checkpoint, with floor 4 and four balls, and the pause is
        // not carried over.
        g.Tap(g.Ui.uiHome, "PlayButton");
        g.WaitUntilResting();
        Assert.Equal("4", g.Game.mScore.Content);
        Assert.Equal(4, g.Game.mCurrentBallsNum);
        Assert.False(g.Player.mPause);
    }

    [Fact]
    public void Home_from_the_pause_dialog_asks_first_and_staying_keeps_the_board_and_the_pause()
    {
        using var g = GameWithBallsInFlight();
        g.Tap(g.Game, "PauseButton");
        g.Settle();
        var pause = g.Ui.uiOption!;
        // Taken before the question opens, to show that staying leaves the saved board at the same
        // number of rows.
        var rows = Brickfall.Save.DataUser.Instance!.GetDataUser().boardList.Count;

        g.Tap(pause, "BackHome");
        g.Settle();
        var question = g.Ui.uiLeaveBoard!;
        Assert.True(question.IsShow());
        Assert.Same(question, g.Ui.mCurrentTopDialog);
        g.Tap(question, "StayBtn");
        g.Settle();

        Assert.False(question.IsAlive());
        // Only the question closes; the pause dialog below it is still open.
        Assert.True(pause.IsShow());
        Assert.True(g.Game.IsShow());
        Assert.NotEmpty(g.Player.mShootedBalls);
        Assert.Equal(rows, Brickfall.Save.DataUser.Instance.GetDataUser().boardList.Count);
    }

    [Fact]
    public void A_drag_over_the_open_pause_dialog_fires_nothing_and_after_resume_a_drag_fires()
    {
        using var g = new GameFixture(startAtHome: true);
        g.Tap(g.Ui.uiHome!, "PlayButton");
        g.WaitUntilResting();
        g.Tap(g.Game, "PauseButton");
        g.Settle();

        g.Aim(new Vector2(0, 250));
        g.RunFor(0.5);
        // Both lists are checked, since a fired ball may be in either one.
        Assert.Empty(g.Player.mShootedBalls);
        Assert.Empty(g.Player.mBalls);

        g.TapAndSettle(g.Ui.uiOption!, "Resume");
        g.Aim(new Vector2(0, 250));
        // The same drag that did nothing under the dialog now gives exactly one ball, the number a
        // new game starts with.
        Assert.Single(g.Player.mShootedBalls.Concat(g.Player.mBalls));
    }
}
