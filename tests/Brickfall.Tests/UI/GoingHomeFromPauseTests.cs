/*
 * Checks the order of events when a pause float jumps to the home screen while a second float,
 * Tip, also lies over the game screen. The fixture's dialogs write their framework calls to one
 * shared list, the test adds frame-stamped entries of its own, and the whole list is compared in
 * sequence.
 */
using Brickfall.Runtime;

namespace Brickfall.Tests.UI;

public class GoingHomeFromPauseTests
{
    [Fact]
    public void Going_home_from_the_pause_dialog_over_the_game_screen_signs_out_jumps_and_shows_home_in_order()
    {
        using var f = new DialogFixture();
        var home = f.MakeScreen<RecordingScreen>("Home", active: false);
        var game = f.MakeScreen<RecordingScreen>("Game", "0.5");
        game.Show(false);
        var pause = f.ShowFloat("Pause", "0.25");
        f.Root.mCurrentTopDialog = game;
        f.ShowFloat("Tip");
        f.Test.Frames(20);
        // Setting up the dialogs records events too, so the list is emptied to leave just those of
        // the jump.
        f.Events.Clear();
        var start = f.FrameCount;
        pause.afterJumpToCallback = () => f.Record($"Pause after-jump work at {f.FrameCount - start}");

        pause.JumpTo(home);
        f.Test.Frames(15);
        f.Record($"Game animating at {f.FrameCount - start}: {game.IsShow()}");
        // The closes run one after the other: Pause ends at frame 15 and Game takes 30 more. At 15
        // + 29 = 44 Home is still hidden, and the next frame, 45, shows it.
        f.Test.Frames(29);
        Assert.False(home.IsShow());
        f.Test.Frame();

        Assert.Equal(new[]
        {
            "Tip closes to jump", "Game signs out Tip", "Tip destroyed",
            "Pause closes to jump", "Pause plays backwards",
            "Game signs out Pause", "Game resumes",
            "Game closes to jump",
            "Pause after-jump work at 15",
            "Pause destroyed",
            "Game animating at 15: True",
            "Home shows",
            "Game after-close",
            "Game deactivated",
            "Home before-show", "Home after-show",
        }, f.Events);
        Assert.Same(home, f.Root.mCurrentTopDialog);
        Assert.False(pause.IsAlive());
    }
}
