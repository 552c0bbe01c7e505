/*
 * Checks when a return to the game brings a video, using AdMob with a fake clock that jumps eleven
 * minutes. The jump happens either behind an open interstitial, which must not count, or between
 * two pause notifications, which must.
 */
using Brickfall.Phone.AdNetworks;

namespace Brickfall.Tests.Ads.Showing;

/// <summary>The return rule counts time spent away from the game, never time spent in the game's own full-screen ads.</summary>
public sealed class TimeInAdTests
{
    /// <summary>
    /// Matched as the end of a log line, whatever precedes it.
    /// </summary>
    private const string ReturnLine = "ready to play video!";

    private static AdServerFixture Started()
    {
        var f = new AdServerFixture();
        f.Network("admob", videoSeconds: 1);
        f.Start(("ad_provider", "admob=1"), ("ad_opts", "full_on=1;rewardedvideo_on=1"), ("full_opts_extra", "delay=0;video_menu=10"),
            ("admob_ids", "admob_f=unit-f;admob_v=unit-v"), ("full_opts", "admob_f=5"), ("video_opts", "admob_v=5"));
        // Without a loaded video, the test that expects no return ad would pass for the wrong
        // reason.
        Assert.True(f.Sdk.canWatchVideo());
        return f;
    }

    [Fact]
    public void An_interstitial_left_open_for_eleven_minutes_is_followed_by_no_return_ad()
    {
        using var f = Started();
        f.Sdk.ShowInterstitial();
        f.Test.Frames(3);
        Assert.NotNull(f.Ad);

        // The clock jumps while the interstitial is open and no pause is notified, so the time
        // belongs to the ad.
        f.Ads.Clock.Advance(TimeSpan.FromMinutes(11));
        f.Test.RunFor(AdSandbox.InterstitialCloseDelaySeconds + 0.1);
        f.TapClose();
        f.Test.RunFor(1);

        Assert.Null(f.Ad);
        Assert.DoesNotContain(f.Ads.Info, l => l.EndsWith(ReturnLine, StringComparison.Ordinal));
        Assert.Equal(0, f.Sdk.PopVideoTimes);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Eleven_minutes_away_from_the_window_still_bring_the_return_video(bool leftDuringAnAd)
    {
        using var f = Started();
        if (leftDuringAnAd)
        {
            f.Sdk.ShowInterstitial();
            f.Test.Frames(3);
            Assert.NotNull(f.Ad);
        }

        // Leaving with an interstitial open must still count as being away.
        f.Test.Engine.NotifyApplicationPause(true);
        f.Ads.Clock.Advance(TimeSpan.FromMinutes(11));
        f.Test.Engine.NotifyApplicationPause(false);

        Assert.Contains(f.Ads.Info, l => l.EndsWith(ReturnLine, StringComparison.Ordinal));
    }
}
