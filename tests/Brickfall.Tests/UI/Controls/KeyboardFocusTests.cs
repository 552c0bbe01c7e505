using Brickfall.Runtime;
using Brickfall.Tests.Support;
using Brickfall.UI;

namespace Brickfall.Tests.UI.Controls;

public class KeyboardFocusTests
{
    private static DialogFocus Focus(GameFixture g) => g.Ui.GetComponent<DialogFocus>()!;

    private static void Key(GameFixture g, Brickfall.Runtime.Key key)
    {
        g.Input.KeyDown(key);
        g.Frames(1);
    }

    private static string? FocusedName(GameFixture g) => Focus(g).Focused?.GameObject.Name;

    [Fact]
    public void Tab_and_the_arrows_walk_the_options_top_to_bottom_and_round_and_the_frame_follows()
    {
        using var g = new GameFixture(startAtHome: true);
        g.Ui.ShowOption();
        g.Settle();
        var focus = Focus(g);
        Assert.Null(focus.Focused);
        Assert.False(focus.mFrame!.GameObject.ActiveSelf);

        var seen = new List<string?>();
        for (var i = 0; i < 9; i++)
        {
            Key(g, Brickfall.Runtime.Key.Tab);
            seen.Add(FocusedName(g));
        }
        // The close button sits highest, then the switches' tracks and the buttons down the card; then round again.
        Assert.Equal(["Close", "Track", "Track", "Track", "HowToPlay", "Display", "Privacy", "Share", "Close"], seen);
        Assert.True(focus.mFrame.GameObject.ActiveSelf);
        var frame = focus.mFrame.AnchoredPosition;
        var widget = g.Ui.canvas!.Transform.InverseTransformPoint(focus.Focused!.Transform.Position);
        Assert.Equal(widget.X, frame.X, 1);
        Assert.Equal(widget.Y, frame.Y, 1);

        Key(g, Brickfall.Runtime.Key.BackTab);
        Assert.Equal("Share", FocusedName(g));
        Key(g, Brickfall.Runtime.Key.Up);
        Assert.Equal("Privacy", FocusedName(g));
        Key(g, Brickfall.Runtime.Key.PadDown);
        Assert.Equal("Share", FocusedName(g));
    }

    [Fact]
    public void Enter_presses_the_focused_button_and_a_switch_flips_and_a_tap_hides_the_focus()
    {
        using var g = new GameFixture(startAtHome: true);
        g.Ui.ShowOption();
        g.Settle();
        var option = g.Ui.uiOption!;
        var soundWas = option.ToggleSound!.IsOn;

        Key(g, Brickfall.Runtime.Key.Tab);
        Key(g, Brickfall.Runtime.Key.Tab);
        Assert.Same(option.ToggleSound, Focus(g).Focused);
        Key(g, Brickfall.Runtime.Key.Enter);
        Assert.NotEqual(soundWas, option.ToggleSound.IsOn);

        for (var i = 0; i < 4; i++) Key(g, Brickfall.Runtime.Key.Tab);
        Assert.Equal("Display", FocusedName(g));
        Key(g, Brickfall.Runtime.Key.PadA);
        g.Settle();
        Assert.True(g.Ui.uiDisplayOptions.IsAlive());
        Assert.Same(g.Ui.uiDisplayOptions, g.Ui.mCurrentTopDialog);
        // Opened by a key, the new top dialog has its first button focused; the keys then walk its own buttons.
        Assert.Equal("WindowSize", FocusedName(g));
        Key(g, Brickfall.Runtime.Key.Tab);
        Assert.Equal("FullScreen", FocusedName(g));

        g.Input.Tap(10, 10);
        g.Frames(2);
        Assert.Null(Focus(g).Focused);
        Assert.False(Focus(g).mFrame!.GameObject.ActiveSelf);
        // After a tap a dialog comes up without a focus until a key is used.
        g.TapAndSettle(g.Ui.uiDisplayOptions!, "Done");
        Assert.Same(g.Ui.uiOption, g.Ui.mCurrentTopDialog);
        Assert.Null(Focus(g).Focused);
    }

    [Fact]
    public void Escape_goes_back_from_a_dialog_opened_by_keys_and_the_game_screen_takes_no_focus()
    {
        using var g = new GameFixture(startAtHome: true);
        Key(g, Brickfall.Runtime.Key.Tab);
        Assert.NotNull(Focus(g).Focused);
        g.Ui.ShowOption();
        g.Settle();
        g.BackKey();
        g.Settle();
        Assert.False(g.Ui.uiOption.IsAlive());

        g.Ui.uiHome!.ShowGame();
        g.WaitUntilResting();
        Key(g, Brickfall.Runtime.Key.Tab);
        Assert.Null(Focus(g).Focused);
    }

    [Fact]
    public void Frames_without_keys_allocate_nothing_with_a_focus_shown()
    {
        using var g = new GameFixture(startAtHome: true);
        g.Ui.ShowOption();
        g.Settle();
        Key(g, Brickfall.Runtime.Key.Tab);
        g.Frames(30);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++) Focus(g).Tick();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotNull(Focus(g).Focused);
    }
}
