/*
 * Checks how the facade picks an adapter and when it refuses or delays a show. Each test starts a
 * fixture with every kind switched on, adds PlainAdapters to the facade's adList, calls the facade
 * and reads the adapters' counters. Interstitials start on a later frame, so their tests must run
 * frames before counting, while rewarded videos are counted as soon as the call returns. Banners
 * go to the highest rank, whereas interstitials and videos are drawn by weight.
 */
using Brickfall.Ads;
using Brickfall.Runtime;
using Brickfall.UI;

namespace Brickfall.Tests.Ads.Showing;

/// <summary>The facade's choice of adapter and its pacing, with adapters whose loaded state the test sets.</summary>
public sealed class ShowingRulesTests
{
    /// <summary>
    /// The listed provider gets no ids or weights, which leaves the shows to the adapters a test
    /// adds.
    /// </summary>
    private static readonly (string, string)[] AllOn =
    [
        ("ad_provider", "ironsrc=1"), ("ad_opts", "banner_on=1;full_on=1;rewardedvideo_on=1"), ("full_opts_extra", "delay=0"),
    ];

    private static AdServerFixture Started(params (string, string)[] extra)
    {
        var f = new AdServerFixture();
        var values = AllOn.ToDictionary(v => v.Item1, v => v.Item2);
        // An extra value replaces the whole setting of its key and is not merged with it. Passing
        // full_opts_extra as "video_cap=2" therefore drops delay=0, and a test that still needs
        // the delay must repeat it.
        foreach (var (key, value) in extra) values[key] = value;
        f.Start([.. values.Select(v => (v.Key, v.Value))]);
        return f;
    }

    [Fact]
    public void Interstitial_shares_follow_the_priorities_30_and_70_and_a_lone_loaded_adapter_gets_every_show()
    {
        using var f = Started();
        var a = new PlainAdapter("a", interstitial: 30).Ready(interstitial: true);
        var b = new PlainAdapter("b", interstitial: 70).Ready(interstitial: true);
        f.Sdk.adList.AddRange([a, b]);
        // A fixed seed makes the draws, and with them the measured share, the same on each run.
        EngineRandom.InitState(1234);

        const int draws = 3000;
        for (var i = 0; i < draws; i++) f.Sdk.ShowInterstitial();
        // With delay=0 the shows are still pending when the loop ends; these frames let them all
        // happen.
        f.Test.Frames(2);

        // 3000 draws at 30 %: one standard deviation is 0.84 points, so ±3 points is over three and a half.
        Assert.Equal(draws, a.InterstitialsShown + b.InterstitialsShown);
        Assert.InRange(a.InterstitialsShown / (double)draws, 0.27, 0.33);
        // The total is a running sum over the loaded adapters: a brings it to 30 and b to 100, so
        // a owns 30 parts of the 100 that are drawn from.
        Assert.Contains("AdSdk ad = a, IsInterstitalLoaded = True, InterstitalPriority = 30, total = 30", f.Ads.Info);
        Assert.Contains("AdSdk ad = b, IsInterstitalLoaded = True, InterstitalPriority = 70, total = 100", f.Ads.Info);

        a.InterstitialReady = false;
        var before = b.InterstitialsShown;
        for (var i = 0; i < 50; i++) f.Sdk.ShowInterstitial();
        f.Test.Frames(2);
        Assert.Equal(before + 50, b.InterstitialsShown);
        // An adapter that is not loaded adds nothing to the sum, so it stands at 0 after a, and
        // b's 70 then fill the whole range.
        Assert.Contains("AdSdk ad = a, IsInterstitalLoaded = False, InterstitalPriority = 30, total = 0", f.Ads.Info);
    }

    /// <summary>
    /// Being watchable depends on the loaded state alone, while being picked needs a positive
    /// weight. The two can disagree, so a true canWatchVideo does not promise that a video starts.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_loaded_video_with_a_priority_below_1_is_watchable_but_never_picked(int priority)
    {
        using var f = Started();
        var lone = new PlainAdapter("lone", video: priority).Ready(video: true);
        f.Sdk.adList.Add(lone);
        var called = 0;

        Assert.True(f.Sdk.canWatchVideo());
        f.Sdk.ShowRewardedVideo(() => called++);
        f.Test.Frames(2);

        Assert.Equal(0, lone.VideosShown);
        Assert.Equal(0, f.Sdk.PopVideoTimes);
        // When nobody is picked the hook is dropped and not kept for a later video, and the video
        // count stays at 0.
        Assert.Null(f.Sdk.rewardedVideoFinishCallback);

        // Beside a positive weight it never takes a show either.
        var other = new PlainAdapter("other", video: 1).Ready(video: true);
        f.Sdk.adList.Add(other);
        for (var i = 0; i < 20; i++) f.Sdk.ShowRewardedVideo(null);
        Assert.Equal((0, 20), (lone.VideosShown, other.VideosShown));
    }

    /// <summary>
    /// The cap is compared with the videos already started, and only a count above it refuses.
    /// Before the third video the count is 2, which does not exceed 2; before the fourth it is 3,
    /// which does.
    /// </summary>
    [Fact]
    public void With_a_video_cap_of_2_the_third_video_starts_and_the_fourth_is_refused()
    {
        using var f = Started(("full_opts_extra", "video_cap=2"));
        var ad = new PlainAdapter("v", video: 1).Ready(video: true);
        f.Sdk.adList.Add(ad);

        for (var i = 0; i < 3; i++)
        {
            Assert.True(f.Sdk.canWatchVideo());
            f.Sdk.ShowRewardedVideo(null);
        }
        Assert.Equal(3, ad.VideosShown);
        Assert.False(f.Sdk.canWatchVideo());

        var hook = 0;
        f.Sdk.ShowRewardedVideo(() => hook++);
        Assert.Equal((3, 3), (ad.VideosShown, f.Sdk.PopVideoTimes));
        // The refused call neither stores its hook nor raises the count, so no later completion
        // can pay for it.
        Assert.Null(f.Sdk.rewardedVideoFinishCallback);
    }

    /// <summary>
    /// Banners are ranked and not drawn by weight. A later adapter must be strictly better to win,
    /// so 5 against 5 stays with the first, and a rank of 0 is still good enough to show.
    /// </summary>
    [Theory]
    [InlineData(5, 5, "first")]
    [InlineData(5, 6, "second")]
    [InlineData(0, 0, "first")]
    [InlineData(7, 6, "first")]
    public void The_banner_of_the_highest_rank_shows_and_the_earliest_wins_a_tie(int first, int second, string shown)
    {
        using var f = Started();
        var a = new PlainAdapter("first", banner: first).Ready(banner: true);
        var b = new PlainAdapter("second", banner: second).Ready(banner: true);
        // Has the highest rank but nothing loaded, so it is passed over and asked to load again.
        var idle = new PlainAdapter("idle", banner: 9).Ready();
        f.Sdk.adList.AddRange([a, idle, b]);

        f.Sdk.DoShowBanner();

        Assert.Equal(shown, f.Sdk.currentBanner?.ToString());
        Assert.Equal(shown == "first" ? (1, 0) : (0, 1), (a.BannersShown, b.BannersShown));
        Assert.Equal(1, idle.BannerReloads);
        Assert.Contains($"AdSdk ad = first, IsBannerLoaded = True, priority = {first}", f.Ads.Info);
        Assert.Contains("AdSdk ad = idle, IsBannerLoaded = False, LoadBannerAgain!", f.Ads.Info);
        Assert.Contains("AdSdk Refresh banner!", f.Ads.Info);
    }

    [Fact]
    public void A_better_banner_replaces_the_current_one_and_the_same_one_is_not_taken_down()
    {
        using var f = Started();
        var a = new PlainAdapter("a", banner: 5).Ready(banner: true);
        var b = new PlainAdapter("b", banner: 6).Ready();
        f.Sdk.adList.AddRange([a, b]);
        f.Sdk.DoShowBanner();
        f.Sdk.DoShowBanner();
        // Selecting the same banner again calls its ShowBanner a second time, without a HideBanner
        // in between.
        Assert.Equal((2, 0), (a.BannersShown, a.BannersHidden));
        // The line is logged even though the adapter was not hidden, so BannersHidden, and not the
        // log, tells whether a banner was taken down.
        Assert.Equal(1, f.Ads.Logged("AdSdk Hide Current banner!"));

        b.BannerReady = true;
        f.Sdk.DoShowBanner();
        Assert.Same(b, f.Sdk.currentBanner);
        Assert.Equal(1, a.BannersHidden);
        Assert.Equal(2, f.Ads.Logged("AdSdk Hide Current banner!"));
    }

    /// <summary>
    /// An interstitial is offered when the count divides evenly by the interval: 6 by 3 leaves 0, 4
    /// by 3 leaves 1, and a count of 0 fits any positive interval. An interval of 0 or less
    /// switches the offers off, although 6 by -1 would also leave 0.
    /// </summary>
    [Theory]
    [InlineData(0, 3, true)]
    [InlineData(4, 3, false)]
    [InlineData(6, 3, true)]
    [InlineData(5, 5, true)]
    [InlineData(0, 0, false)]
    [InlineData(6, -1, false)]
    public void ShowSmartInterstitial_offers_one_on_every_multiple_of_the_interval(int times, int interval, bool offered)
    {
        using var f = Started(("full_opts_extra", $"delay=0;times={interval}"));
        var ad = new PlainAdapter("i", interstitial: 1).Ready(interstitial: true);
        f.Sdk.adList.Add(ad);

        f.Sdk.ShowSmartInterstitial(times);
        f.Test.Frames(2);

        Assert.Equal(offered ? 1 : 0, ad.InterstitialsShown);
    }

    [Theory]
    [InlineData("delay=0")]
    [InlineData("delay=-3")]
    [InlineData("delay=1")]
    public void A_delay_below_2_shows_the_interstitial_on_the_next_frame(string delay)
    {
        using var f = Started(("full_opts_extra", delay));
        var ad = new PlainAdapter("i", interstitial: 1).Ready(interstitial: true);
        f.Sdk.adList.Add(ad);

        f.Sdk.ShowInterstitial();
        // Even a zero or negative delay never shows the ad within the call itself; it takes one
        // frame.
        Assert.Equal(0, ad.InterstitialsShown);
        f.Test.Frame();
        Assert.Equal(1, ad.InterstitialsShown);
        Assert.Contains(f.Ads.JavaCalls, c => c.Contains("ShowInterstitial", StringComparison.Ordinal) && c.Contains('i'));
    }

    /// <summary>
    /// The delay is the exclusive upper bound of a random number of whole seconds, so 2 yields 0 or
    /// 1. This is also why the values below 2 in the test above mean no wait.
    /// </summary>
    [Fact]
    public void The_default_delay_waits_0_or_1_second_and_both_happen()
    {
        using var f = Started(("full_opts_extra", "delay=2"));
        var ad = new PlainAdapter("i", interstitial: 1).Ready(interstitial: true);
        f.Sdk.adList.Add(ad);
        EngineRandom.InitState(99);

        var waits = new HashSet<int>();
        for (var i = 0; i < 12; i++)
        {
            var before = ad.InterstitialsShown;
            f.Sdk.ShowInterstitial();
            var frames = 0;
            // The limit of 200 frames ends the loop if the interstitial never comes, and the range
            // check below then fails.
            while (ad.InterstitialsShown == before && frames < 200) { f.Test.Frame(); frames++; }
            // At 60 frames a second a wait of 1 s takes about 60 frames, and a wait of 0 about
            // one. The cut at 30 separates the two safely.
            Assert.InRange(frames, 1, 62);
            waits.Add(frames > 30 ? 1 : 0);
        }
        Assert.Equal([0, 1], waits.Order());
    }

    [Fact]
    public void Waiting_for_a_rating_keeps_banners_and_interstitials_off_but_videos_on()
    {
        using var f = Started(("app_opts", "ad_after_rate=1"));
        var ad = new PlainAdapter("all", 5, 5, 5).Ready(true, true, true);
        f.Sdk.adList.Add(ad);
        // The rule holds only while the player has not rated, so this is checked before anything
        // is shown.
        Assert.False(RateController.Instance!.rated);

        f.Sdk.ShowBanner();
        f.Sdk.ShowInterstitial();
        f.Sdk.ShowSmartInterstitial(3);
        f.Sdk.ShowRewardedVideo(null);
        f.Test.Frames(3);

        Assert.Equal((0, 0, 1), (ad.BannersShown, ad.InterstitialsShown, ad.VideosShown));
        Assert.Null(f.Sdk.currentBanner);
    }

    [Fact]
    public void A_blocked_gate_refuses_every_show_with_its_log_line()
    {
        using var f = Started();
        var ad = new PlainAdapter("all", 5, 5, 5).Ready(true, true, true);
        f.Sdk.adList.Add(ad);
        // The gate closes only after the start, with every kind loaded, so nothing but the gate
        // can be the reason for a refusal.
        f.Ads.Gate.isDog = true;

        f.Sdk.ShowBanner();
        f.Sdk.ShowInterstitial();
        f.Sdk.ShowSmartInterstitial(3);
        f.Sdk.ShowRewardedVideo(null);
        Assert.False(f.Sdk.canWatchVideo());
        f.Sdk.ShowSwitchMenuVideo();
        f.Test.Frames(3);

        Assert.Equal((0, 0, 0), (ad.BannersShown, ad.InterstitialsShown, ad.VideosShown));
        // Six calls were made above, counting canWatchVideo, and they leave six lines.
        Assert.Equal(6, f.Ads.Logged(AdsFixture.BadState));
    }

    /// <summary>
    /// The interval is 10 minutes and must be exceeded: 10.5 shows the video, exactly 10 does not.
    /// Unreadable text acts like no saved value, while a moment one minute ago blocks the video
    /// however long the game has run.
    /// </summary>
    [Theory]
    [InlineData(10.5, null, true)]
    [InlineData(10.0, null, false)]
    [InlineData(30, "not a moment", true)]
    [InlineData(30, "recent", false)]
    public void The_idle_video_comes_after_more_than_the_interval_and_an_unreadable_lastDT_counts_as_absent(double minutes, string? saved, bool shown)
    {
        using var f = Started();
        var ad = new PlainAdapter("v", video: 1).Ready(video: true);
        f.Sdk.adList.Add(ad);
        // Time moves first, so that "recent" is saved as one minute before the moment of the call.
        f.Ads.Clock.Advance(TimeSpan.FromMinutes(minutes));
        if (saved is not null)
        {
            var text = saved == "recent" ? AdSdk.FormatLastDT(f.Ads.Clock.Now.DateTime.AddMinutes(-1)) : saved;
            Brickfall.Save.GameSaveData.Instance!.Save(AdSdk.LastDTKey, text);
        }

        f.Sdk.ShowSwitchMenuVideo();

        Assert.Equal(shown ? 1 : 0, ad.VideosShown);
        // Showing the video moves lastDT to the present, which starts the interval again.
        if (shown) Assert.Equal(f.Ads.Clock.Now.DateTime, f.Sdk.lastDT);
        if (saved == "not a moment") Assert.Contains(f.Ads.Scope.LogAt(LogLevel.Warning), l => l.Contains("lastDT", StringComparison.Ordinal));
    }

    [Fact]
    public void The_store_page_opens_at_the_game_s_identifier()
    {
        using var f = Started();
        var opener = new Promo.PromoFixture.RecordingOpener();
        var previous = Application.UrlOpener;
        Application.UrlOpener = opener;
        // The opener is shared by the whole process, so it is put back even if the call throws;
        // otherwise later tests would record into this one.
        try { f.Sdk.ShowRate(); }
        finally { Application.UrlOpener = previous; }
        Assert.Equal(["market://details?id=" + Application.Identifier], opener.Opened);
    }
}
