/*
 * Checks the rule for coming back to the app after a while: past an interval, the SDK tries a
 * video, and only then moves and saves lastDT. Each test starts configured ads, adds a scripted
 * adapter whose video state it controls, and then pauses, advances the clock and resumes. The
 * interval can come from the online options, and the saved text must parse back to the same
 * moment.
 */
using Brickfall.Ads;
using Brickfall.Runtime;

namespace Brickfall.Tests.Ads;

public sealed class ReturnRuleTests
{
    /// <summary>
    /// The limit is inclusive: 9.9 minutes does nothing, exactly 10 runs the rule. Without a loaded
    /// video the rule still runs and logs, but lastDT keeps its starting value and no key is saved.
    /// </summary>
    [Theory]
    [InlineData(9.9, true, false)]
    [InlineData(10.0, true, true)]
    [InlineData(10.0, false, true)]
    [InlineData(45.5, false, true)]
    public void A_return_after_the_interval_tries_a_video_and_saves_lastDT_or_else_an_interstitial(double minutes, bool videoLoaded, bool ruleRuns)
    {
        using var f = new AdsFixture();
        f.StartConfigured(("ad_provider", "ironsrc=1"));
        f.Sdk.adList.Add(new ScriptedAdapter { VideoLoaded = videoLoaded });
        var startedAt = f.Sdk.lastDT;

        f.Sdk.OnPause();
        f.Clock.Advance(TimeSpan.FromMinutes(minutes));
        f.Sdk.OnResume();

        // The invariant culture keeps the decimal point on any machine: 45.5 gives "45.5", and
        // 10.0 gives "10".
        var line = "AdSdk OnResume ts.TotalMinutes: " + minutes.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", ready to play video!";
        Assert.Equal(ruleRuns ? 1 : 0, f.Logged(line));
        var videoTried = ruleRuns && videoLoaded;
        Assert.Equal(videoTried, PlayerPrefs.HasKey(AdSdk.LastDTKey));
        Assert.Equal(videoTried ? f.Clock.Now.DateTime : startedAt, f.Sdk.lastDT);
    }

    [Fact]
    public void The_online_interval_decides_how_long_counts_as_away()
    {
        using var f = new AdsFixture();
        f.StartConfigured(("ad_provider", "ironsrc=1"), ("full_opts_extra", "video_menu=2"));
        f.Sdk.adList.Add(new ScriptedAdapter { VideoLoaded = true });

        f.Sdk.OnPause();
        // 2.25 minutes is above the online limit of 2 but well below 10, so the rule can run only
        // if video_menu was read.
        f.Clock.Advance(TimeSpan.FromMinutes(2.25));
        f.Sdk.OnResume();

        Assert.Contains("AdSdk OnResume ts.TotalMinutes: 2.25, ready to play video!", f.Info);
    }

    [Fact]
    public void The_saved_lastDT_reads_back_as_the_same_moment()
    {
        using var f = new AdsFixture();
        f.StartConfigured(("ad_provider", "ironsrc=1"));
        f.Sdk.adList.Add(new ScriptedAdapter { VideoLoaded = true });
        // The odd ticks add 0.1234567 s, and the 11 minutes carry the moment over midnight into
        // the next year, to 00:10:58.1234567. A save format that drops fractions or mixes up date
        // parts would fail the tick comparison.
        f.Clock.Now = new DateTimeOffset(2026, 12, 31, 23, 59, 58, TimeSpan.Zero).AddTicks(1234567);
        f.Sdk.OnPause();
        f.Clock.Advance(TimeSpan.FromMinutes(11));

        f.Sdk.OnResume();

        var text = Brickfall.Save.GameSaveData.Instance!.Load<string>(AdSdk.LastDTKey);
        Assert.True(AdSdk.TryParseLastDT(text, out var moment));
        Assert.Equal(f.Sdk.lastDT, moment);
        Assert.Equal(f.Clock.Now.DateTime.Ticks, moment.Ticks);
        Assert.False(AdSdk.TryParseLastDT("31/12/2026", out _));
    }
}
