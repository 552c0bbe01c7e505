/*
 * Checks what happens between showing an ad and its end: the order of events, when a reward is
 * paid, when the ad may be closed and how its sound behaves. Most tests get a ready unit from
 * Loaded, call Show, run a few frames until the sandbox's Ad is set, let time pass and close it.
 * The units are AdUnitProbes, so the outcome is compared as a list of words. How long to wait is
 * read from the open ad itself, not written into the tests.
 */
using Brickfall.Phone.AdNetworks;
using Brickfall.Phone.AdNetworks.UnityAds;
using Brickfall.Phone.AdNetworks.VungleSdk;
using Brickfall.Runtime;

namespace Brickfall.Tests.Phone.AdNetworks;

public class AdShowTests
{
    /// <summary>
    /// Fills are scripted before the load, and each of the two waits outlasts its step: the first
    /// the initialisation, the second the 0.5 s latency. Events is cleared at the end, so callers
    /// see only what the show reports.
    /// </summary>
    private static AdUnitProbe Loaded(AdNetworkSandbox s, string unit)
    {
        s.FillEverything(latency: 0.5);
        var probe = AdUnitProbe.Create(unit);
        probe.Prepare();
        s.RunFor(1);
        probe.Load();
        s.RunFor(1);
        Assert.True(probe.IsLoaded());
        probe.Events.Clear();
        return probe;
    }

    /// <summary>
    /// The words differ by SDK. The Audience Network interstitial gives only "closed", because its
    /// probe has no opening callback to listen to. Vungle ends with "loaded", because it fetches
    /// the next ad without being asked.
    /// </summary>
    [Theory]
    [InlineData("admob interstitial", true, "opened, closed")]
    [InlineData("fb interstitial", true, "closed")]
    [InlineData("unity interstitial", true, "result: Finished")]
    [InlineData("vungle interstitial", true, "unplayable, finished: True, loaded")]
    [InlineData("admob video", true, "opened, reward, closed")]
    [InlineData("admob video", false, "opened, closed")]
    [InlineData("fb video", true, "opened, reward, closed")]
    [InlineData("fb video", false, "opened, closed")]
    [InlineData("unity video", true, "result: Finished")]
    [InlineData("unity video", false, "result: Skipped")]
    [InlineData("vungle video", true, "unplayable, finished: True, loaded")]
    [InlineData("vungle video", false, "unplayable, finished: False, loaded")]
    public void A_show_reports_its_events_in_order_and_a_video_pays_only_when_it_runs_to_the_end(string unit, bool toTheEnd, string expected)
    {
        using var s = new AdNetworkSandbox();
        var probe = Loaded(s, unit);

        probe.Show();
        // Show only asks for the ad; it opens in a later frame, hence the three frames below.
        Assert.Null(s.Ad);
        s.Frames(3);
        var ad = s.Ad;
        Assert.NotNull(ad);
        Assert.Equal(probe.Kind, ad.Kind);
        // A video runs either 0.2 s past its end or half its length. An interstitial only has to
        // outlast its close delay, after which the button can be tapped.
        s.RunFor(ad.Kind == AdKind.RewardedVideo ? (toTheEnd ? ad.VideoSeconds + 0.2 : ad.VideoSeconds / 2) : ad.CloseDelaySeconds + 0.1);
        // Only a rewarded video counts as completed, so an interstitial stays false although its
        // rows say true.
        Assert.Equal(toTheEnd && ad.Kind == AdKind.RewardedVideo, ad.Completed);
        s.TapClose();
        // Gives Vungle's own reload, with 0.5 s latency, time to add its final "loaded".
        s.RunFor(1);

        Assert.Null(s.Ad);
        Assert.Equal(expected, string.Join(", ", probe.Events));
        // Nothing more arrives later: one outcome per show.
        s.RunFor(20);
        Assert.Equal(expected, string.Join(", ", probe.Events));
    }

    [Fact]
    public void The_Audience_Network_video_reports_its_completion_while_still_on_screen_and_a_tap_as_a_click()
    {
        using var s = new AdNetworkSandbox();
        // The cast gives access to OpenAtCompletion, which the base type does not have.
        var probe = (FbVideoProbe)Loaded(s, "fb video");
        probe.Show();
        s.Frames(3);
        s.TapAt(new System.Numerics.Vector2(360, 640));
        s.Frames(2);
        Assert.Equal(["opened", "click"], probe.Events);

        s.RunFor(s.Ad!.VideoSeconds + 0.2);
        Assert.True(probe.OpenAtCompletion);
        Assert.NotNull(s.Ad);
        // There is no "closed" yet: the reward came from the video running out, not from closing
        // it.
        Assert.Equal(["opened", "click", "reward"], probe.Events);
    }

    [Fact]
    public void An_interstitial_cannot_be_closed_before_its_countdown_and_then_closes_by_the_button_or_the_back_key()
    {
        using var s = new AdNetworkSandbox();
        var probe = Loaded(s, "admob interstitial");
        probe.Show();
        s.Frames(3);
        var ad = s.Ad!;
        // Worked out while the button is still inactive, so that the early tap lands exactly where
        // it will appear.
        var corner = Camera.Main!.WorldToScreenPoint(ad.CloseButton.Transform.Position);
        Assert.False(ad.CloseButton.GameObject.ActiveSelf);

        s.TapAt(new System.Numerics.Vector2(corner.X, corner.Y));
        s.Test.Input.KeyDown(Key.Escape);
        s.Frames(3);
        Assert.Same(ad, s.Ad);

        // Comes on top of the frames already run, so the countdown is over for certain.
        s.RunFor(ad.CloseDelaySeconds);
        Assert.True(ad.CloseButton.GameObject.ActiveSelf);
        s.Test.Input.KeyDown(Key.Escape);
        s.Frames(3);
        Assert.Null(s.Ad);
        Assert.Equal(["opened", "closed"], probe.Events);
    }

    [Fact]
    public void Showing_with_nothing_loaded_shows_nothing_and_Unity_Ads_answers_failed()
    {
        using var s = new AdNetworkSandbox();
        var admob = AdUnitProbe.Create("admob video");
        var unity = AdUnitProbe.Create("unity video");
        // Only initialised: nobody has asked for the placement yet, so no load was started.
        unity.Prepare();
        s.RunFor(1);

        admob.Show();
        unity.Show();
        s.Frames(3);
        Assert.Null(s.Ad);
        // AdMob ignores such a show without a word, whereas Unity Ads answers each show through
        // its result callback.
        Assert.Empty(admob.Events);
        Assert.Equal(["result: Failed"], unity.Events);
    }

    [Theory]
    [InlineData("unity video", "result: Failed")]
    [InlineData("admob video", "closed")]
    [InlineData("admob interstitial", "closed")]
    [InlineData("fb video", "closed")]
    [InlineData("fb interstitial", "closed")]
    [InlineData("vungle video", "unplayable, finished: False, loaded")]
    public void A_second_full_screen_ad_does_not_open_over_the_first_and_its_show_ends_unpaid(string unit, string expected)
    {
        using var s = new AdNetworkSandbox();
        // The first ad comes from another network than the second, so the events recorded for the
        // second cannot stem from the first. Loaded also scripts the fills that the second one
        // needs.
        var first = Loaded(s, unit.StartsWith("admob", StringComparison.Ordinal) ? "unity interstitial" : "admob interstitial");
        var second = AdUnitProbe.Create(unit);
        second.Prepare();
        s.RunFor(1);
        second.Load();
        s.RunFor(1);
        second.Events.Clear();

        first.Show();
        s.Frames(3);
        var ad = s.Ad;
        Assert.NotNull(ad);
        // The refused show still has to end, or an adapter would wait forever. For Vungle this
        // means "finished: False", and the second that follows leaves room for its reload.
        second.Show();
        s.RunFor(1);
        Assert.Same(ad, s.Ad);
        Assert.Equal(expected, string.Join(", ", second.Events));
    }

    [Fact]
    public void The_video_sound_follows_Vungles_sound_setting_and_stops_with_the_video()
    {
        using var s = new AdNetworkSandbox();
        var probe = Loaded(s, "vungle video");
        Vungle.SetSoundEnabled(false);
        probe.Show();
        s.Frames(3);
        // A muted video still plays: it holds a voice at volume 0, which is why the sound can come
        // on midway.
        Assert.Equal(1, s.Audio.ActiveVoices);
        Assert.Equal(0f, s.Ad!.SoundVolume);

        Vungle.SetSoundEnabled(true);
        // One frame is enough for the changed setting to reach the video that is already playing.
        s.Frames(1);
        Assert.Equal(1f, s.Ad.SoundVolume);

        s.RunFor(2);
        s.TapClose();
        Assert.Equal(0, s.Audio.ActiveVoices);
    }

    [Fact]
    public void Unity_Ads_loads_a_placement_again_after_it_was_shown()
    {
        using var s = new AdNetworkSandbox();
        var probe = Loaded(s, "unity interstitial");
        probe.Show();
        s.Frames(3);
        // Not ready while its ad is up; the new load has the second after the close to arrive.
        Assert.False(Advertisement.IsReady("video"));
        s.RunFor(s.Ad!.CloseDelaySeconds + 0.1);
        s.TapClose();
        s.RunFor(1);
        Assert.True(Advertisement.IsReady("video"));
    }
}
