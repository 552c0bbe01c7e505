/*
 * Checks that the sound, music and guide switches agree with the stored settings in three places:
 * the saved value, Toggle.IsOn and the checkmark on screen. A test saves a value, relaunches so
 * that the dialog is built anew, opens it from home or from a paused game, and taps the switch
 * once. The small helpers map a switch's name to its Toggle and to its getter and setter in
 * DataSetting, so a new switch needs an entry in each of them.
 */
using Brickfall.Runtime;
using Brickfall.Save;
using Brickfall.Tests.Support;
using Brickfall.UI;

namespace Brickfall.Tests.UI.Screens;

/// <summary>Every switch of the options and pause dialogs draws the saved setting, from the first frame it is seen.</summary>
public class SwitchStateTests
{
    private static Toggle SwitchOf(UIOption dialog, string name) => name switch
    {
        "ToggleSound" => dialog.ToggleSound!,
        "ToggleMusic" => dialog.ToggleMusic!,
        "ToggleGuide" => dialog.ToggleGuide!,
        _ => throw new ArgumentException(name),
    };

    private static bool Saved(string name) => name switch
    {
        "ToggleSound" => DataSetting.Instance!.GetGameSound(),
        "ToggleMusic" => DataSetting.Instance!.GetGameMusic(),
        "ToggleGuide" => DataSetting.Instance!.GetTrajectoryGuide(),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Any name other than sound or music sets the guide here; a misspelt name fails later, when
    /// SwitchOf throws.
    /// </summary>
    private static void Save(string name, bool on)
    {
        var settings = DataSetting.Instance!;
        switch (name)
        {
            case "ToggleSound": settings.SetGameSound(on); break;
            case "ToggleMusic": settings.SetGameMusic(on); break;
            default: settings.SetTrajectoryGuide(on); break;
        }
    }

    /// <summary>
    /// Looks at the checkmark object itself and not at IsOn, so a switch with the right state but a
    /// stale picture is caught.
    /// </summary>
    private static bool Drawn(Toggle toggle) => toggle.Checkmark!.GameObject.ActiveSelf;

    /// <summary>Opens the options dialog from home or the pause dialog over a game and runs only the frame that created it.</summary>
    private static UIOption Open(GameFixture g, string from)
    {
        // The pause route starts a game and waits for it to rest before pausing. Both routes end
        // in the same uiOption dialog.
        if (from == "pause")
        {
            g.Tap(g.Ui.uiHome!, "PlayButton");
            g.WaitUntilResting();
            g.Tap(g.Game, "PauseButton");
        }
        else g.Tap(g.Ui.uiHome!, "OptionButton");
        return g.Ui.uiOption!;
    }

    [Theory]
    [InlineData("option", "ToggleSound", false)]
    [InlineData("option", "ToggleSound", true)]
    [InlineData("option", "ToggleMusic", false)]
    [InlineData("option", "ToggleMusic", true)]
    [InlineData("option", "ToggleGuide", false)]
    [InlineData("option", "ToggleGuide", true)]
    [InlineData("pause", "ToggleSound", false)]
    [InlineData("pause", "ToggleMusic", false)]
    [InlineData("pause", "ToggleGuide", false)]
    [InlineData("pause", "ToggleGuide", true)]
    public void A_reopened_dialog_draws_the_saved_value_and_the_first_tap_saves_the_other(string from, string name, bool saved)
    {
        using var g = new GameFixture(startAtHome: true);
        Save(name, saved);
        g.Relaunch();

        var dialog = Open(g, from);
        var toggle = SwitchOf(dialog, name);
        // Must come before Settle: a switch that corrects its picture a few frames late would pass
        // the later checks but fail here.
        Assert.Equal(saved, Drawn(toggle));
        g.Settle();
        Assert.Equal(saved, toggle.IsOn);
        Assert.Equal(saved, Drawn(toggle));
        Assert.Equal(saved, Saved(name)); // opening the dialog saved nothing

        g.TapAt(toggle.Transform);

        Assert.Equal(!saved, Saved(name));
        Assert.Equal(!saved, toggle.IsOn);
        Assert.Equal(!saved, Drawn(toggle));
    }

    [Fact]
    public void A_toggle_draws_its_state_as_soon_as_it_gets_a_checkmark()
    {
        using var scope = new EngineTestScope();
        var host = new GameObject("Switch");
        var mark = new GameObject("On");
        var graphic = mark.AddComponent<Image>();
        var toggle = host.AddComponent<Toggle>();

        // The mark object starts active while the toggle is off, so assigning it must hide it at
        // once, with no frame run. Setting the state without notifying must redraw it too.
        toggle.Checkmark = graphic;
        Assert.False(mark.ActiveSelf);
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(mark.ActiveSelf);
    }
}
