/*
 * Taps the video buttons of the home screen and of the continue dialog and checks what opens:
 * nothing on the desktop, the no-video tip on the phone while the gate refuses. Holder brings up
 * the screen with the button, and the tests compare the top dialog, the WatchDog log lines and the
 * coins from before and after the tap.
 */
using Brickfall.Runtime;
using Brickfall.Save;
using Brickfall.Tests.Support;
using Brickfall.UI;

namespace Brickfall.Tests.UI.Screens;

public class VideoButtonTests
{
    /// <summary>The dialog holding the video button: the home screen, or the continue dialog after a game over.</summary>
    private static Component Holder(GameFixture g, bool onContinue)
    {
        if (!onContinue) return g.Ui.uiHome!;
        // Floor index 0 is what the phone test later expects to find unchanged in
        // gameOverFloorIndex.
        g.Game.GameOver(0);
        g.Settle();
        return g.Ui.uiContinue!;
    }

    [Theory]
    [InlineData(false, "VideoButton")]
    [InlineData(true, "ContinueVideo")]
    public void On_the_desktop_a_video_button_does_nothing(bool onContinue, string button)
    {
        using var run = new TestRun();
        // Application.Platform is static, so the old value is kept and restored even if an
        // assertion fails.
        var platform = Application.Platform;
        try
        {
            using var g = new GameFixture(startAtHome: !onContinue);
            var holder = Holder(g, onContinue);
            var top = g.Ui.mCurrentTopDialog;
            // Switched only once the screen is up, so just the tap runs as desktop. The log count
            // is taken afterwards as a baseline, and an equal count later means the gate was not
            // consulted.
            Application.Platform = AppPlatform.Desktop;
            var logLines = g.Scope.Test.Log.Count(l => l.Message.StartsWith("WatchDog", StringComparison.Ordinal));

            g.TapAndSettle(holder, button);

            Assert.False(g.Ui.uiVideoUnavailable.IsAlive());
            Assert.False(g.Ui.uiVideoOpen.IsAlive());
            Assert.Same(top, g.Ui.mCurrentTopDialog);
            Assert.Equal(logLines, g.Scope.Test.Log.Count(l => l.Message.StartsWith("WatchDog", StringComparison.Ordinal)));
        }
        finally
        {
            Application.Platform = platform;
        }
    }

    [Theory]
    [InlineData(false, "VideoButton")]
    [InlineData(true, "ContinueVideo")]
    public void On_the_phone_a_video_button_opens_the_no_video_tip_while_the_gate_refuses_videos(bool onContinue, string button)
    {
        using var g = new GameFixture(startAtHome: !onContinue);
        var holder = Holder(g, onContinue);
        var coins = DataUser.Instance!.GetDataUser().coins;
        var refusals = g.LogCount("WatchDog is bad state: True");

        g.TapAndSettle(holder, button);

        var tip = g.Ui.uiVideoUnavailable;
        Assert.NotNull(tip);
        Assert.True(tip.IsShow());
        Assert.Same(holder, tip.floatParentDialog);
        Assert.False(g.Ui.uiVideoOpen.IsAlive());
        // Only a rise is required, since one tap may log the refusal more than once.
        Assert.True(g.LogCount("WatchDog is bad state: True") > refusals);
        Assert.Equal(coins, DataUser.Instance.GetDataUser().coins);
        // A refused video must not use up the continue offer: the dialog stays and the game over
        // still stands.
        if (onContinue)
        {
            Assert.True(g.Ui.uiContinue!.IsShow());
            Assert.Equal(0, g.Game.gameOverFloorIndex);
        }

        g.TapAndSettle(tip, "OKBtn");
        Assert.False(tip.IsAlive());
        // Closing the tip hands the top place back to the dialog it floated over.
        Assert.Same(holder, g.Ui.mCurrentTopDialog);
    }
}
