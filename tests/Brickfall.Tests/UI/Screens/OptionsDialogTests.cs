/*
 * Checks the options dialog opened from home: its mode, its sound and music switches, and their
 * storage across a relaunch. Tests flip a switch by tapping it, then compare the stored setting
 * with what the audio sources are really doing. Music is read from the Speaker singleton and
 * clicks from the pooled sources, so the two switches can be tested apart.
 */
using Brickfall.Gameplay;
using Brickfall.Save;
using Brickfall.Tests.Support;
using Brickfall.UI;

namespace Brickfall.Tests.UI.Screens;

public class OptionsDialogTests
{
    /// <summary>
    /// Audio must be requested from the fixture, since the tests look at playing sources; the
    /// caller disposes the result.
    /// </summary>
    private static GameFixture HomeWithSound() => new(startAtHome: true, withSound: true);

    private static UIOption OpenOptions(GameFixture g)
    {
        g.TapAndSettle(g.Ui.uiHome!, "OptionButton");
        var options = g.Ui.uiOption;
        Assert.NotNull(options);
        Assert.True(options.IsShow());
        return options;
    }

    private static bool MusicPlaying => Speaker.Instance!.mMusic!.IsPlaying;

    /// <summary>Whether any interface sound of the sound player is sounding now.</summary>
    private static bool ClickSounding() => AudioSourcePool.Instance!.cachedAudios!.Values.Any(s => s.Source.IsPlaying);

    [Fact]
    public void The_options_button_opens_the_options_mode_with_the_stored_switches()
    {
        using var g = HomeWithSound();

        var options = OpenOptions(g);

        Assert.Equal("Options", options.mTitle!.Content);
        // The continue and home buttons belong to the pause mode of the same dialog and stay
        // hidden here.
        Assert.False(options.mContinueBtn!.ActiveSelf);
        Assert.False(options.mBackHomeBtn!.ActiveSelf);
        Assert.True(options.ToggleSound!.IsOn);
        Assert.True(options.ToggleMusic!.IsOn);
        Assert.Same(g.Ui.uiHome, options.floatParentDialog);
        Assert.True(g.Logged("ToggleSound is True"));
        Assert.True(g.Logged("ToggleMusic is True"));
    }

    [Fact]
    public void The_music_switch_stops_and_starts_the_music_at_once()
    {
        using var g = HomeWithSound();
        var options = OpenOptions(g);
        // Confirms that music is on first; otherwise the silence after the tap would prove
        // nothing.
        Assert.True(MusicPlaying);

        g.TapAt(options.ToggleMusic!.Transform);
        Assert.False(options.ToggleMusic.IsOn);
        Assert.False(DataSetting.Instance!.GetGameMusic());
        Assert.False(MusicPlaying);

        g.TapAt(options.ToggleMusic.Transform);
        Assert.True(DataSetting.Instance.GetGameMusic());
        Assert.True(MusicPlaying);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_click_of_a_button_follows_the_sound_switch_at_once(bool soundOn, bool clickHeard)
    {
        using var g = HomeWithSound();
        var options = OpenOptions(g);
        g.Settle();
        if (!soundOn) g.TapAt(options.ToggleSound!.Transform);
        Assert.Equal(soundOn, DataSetting.Instance!.GetGameSound());
        Assert.True(MusicPlaying); // the sound switch leaves the music alone
        // Lets earlier clicks fade out, so that a sound heard after the next tap can come from
        // that tap alone.
        g.Settle();
        Assert.False(ClickSounding());

        g.Tap(options, "HowToPlay");

        Assert.Equal(clickHeard, ClickSounding());
        // The guide opens in both cases, which shows that the tap landed even when no click was
        // heard.
        Assert.NotNull(g.Ui.uiGuide);
    }

    [Fact]
    public void Both_switches_off_survive_a_relaunch_keep_the_music_silent_and_show_off()
    {
        using var g = HomeWithSound();
        var options = OpenOptions(g);
        g.TapAt(options.ToggleSound!.Transform);
        g.TapAt(options.ToggleMusic!.Transform);

        g.Relaunch();

        // Checked before the dialog is opened, so the silence comes from the stored setting and
        // not from the dialog applying its switches.
        Assert.False(MusicPlaying);
        Assert.False(DataSetting.Instance!.GetGameSound());
        Assert.False(DataSetting.Instance.GetGameMusic());
        // The relaunch replaces the interface, so the old reference cannot be used for the new
        // switches.
        options = OpenOptions(g);
        Assert.False(ClickSounding()); // the options button made no sound
        Assert.False(options.ToggleSound!.IsOn);
        Assert.False(options.ToggleMusic!.IsOn);
        Assert.False(MusicPlaying);
        Assert.True(g.Logged("ToggleMusic is False"));

        // Music that was off from launch must still be able to start, not just resume after a stop
        // in the same run.
        g.TapAt(options.ToggleMusic.Transform);
        Assert.True(MusicPlaying);
    }
}
