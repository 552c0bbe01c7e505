/*
 * Runs the AdMob, Facebook, Unity and Vungle adapters end to end against a fixture's ad server. A
 * test first sets up networks or server faults, then starts the ads with online values, because
 * the start already sends the first requests. From there it mostly acts through the facade f.Sdk,
 * advances time by hand with f.Test, and closes the ad held in f.Ad with TapClose. Outcomes are
 * read from the events collected by Record, the request counts, the log lines and the reward
 * hooks. Record is attached after the start, so the events of loads finished by then are missing
 * from its list.
 */
using Brickfall.Ads;
using Brickfall.Phone.AdNetworks;
using Brickfall.Phone.AdNetworks.UnityAds;
using Brickfall.Phone.AdNetworks.VungleSdk;
using Brickfall.Runtime;
using Event = Brickfall.Ads.AdBase.AdEvent;

namespace Brickfall.Tests.Ads.Showing;

/// <summary>The four network adapters over their sandbox SDKs, which ask the real ad server for every ad.</summary>
public sealed class NetworkAdapterTests
{
    /// <summary>
    /// Settings that switch on a single provider. The provider is the key in ad_provider, while the
    /// name prefixes the ids and weight keys, and the two can differ: Vungle is listed as "vg" but
    /// configured as "vg5". All three kinds get the weight 5, so it is the kinds argument, such as
    /// "banner_on=1", that decides which of them run. The default delay=0 makes an interstitial
    /// appear on the next frame instead of after a random wait.
    /// </summary>
    private static (string, string)[] Online(string provider, string name, string kinds, string ids, string opts = "delay=0") =>
    [
        ("ad_provider", provider + "=1"), ("ad_opts", kinds), ("full_opts_extra", opts), (name + "_ids", ids),
        ("banner_opts", name + "_b=5"), ("full_opts", name + "_f=5"), ("video_opts", name + "_v=5"),
    ];

    /// <summary>
    /// The list must keep the order of ad_provider, since both comparisons are order-sensitive. The
    /// short keys "vg" and "u3d" yield adapters that call themselves "vg5" and "u3d2", which are
    /// the names the other settings and the log lines use.
    /// </summary>
    [Fact]
    public void The_demo_parameters_create_every_adapter_of_the_table_in_order()
    {
        using var f = new AdServerFixture();
        f.Start(("ad_provider", "admob=1;fb=1;vg=1;u3d=1;ironsrc=1"));
        Assert.Equal(["admob", "fb", "vg5", "u3d2", "ironsrc"], f.Sdk.adList.Select(a => a.ToString()));
        Assert.Equal([typeof(AdAdmob), typeof(AdFacebook), typeof(AdVungle), typeof(AdUnity), typeof(AdIronSrc)], f.Sdk.adList.Select(a => a.GetType()));
    }

    [Fact]
    public void An_AdMob_banner_failing_four_times_is_reloaded_three_times_then_once_more_at_the_next_banner_selection()
    {
        using var f = new AdServerFixture();
        // A fill rate of 0 leaves every request without an ad, so each attempt ends in a failure.
        f.Network("admob", fillRate: 0);
        f.Start(Online("admob", "admob", "banner_on=1", "admob_b=unit-b"));
        var admob = f.Adapter<AdAdmob>();

        // One first request plus three retries makes four, and all of them are over by the time
        // the start returns.
        Assert.Equal(4, f.Requests("admob", "banner"));
        Assert.Equal(4, admob.bannerFailedTimes);
        Assert.False(admob.bannerRequesting);
        Assert.Equal(1, f.Ads.Logged("AdSdk RequestBanner OnAdFailedToLoad error: No fill, bannerFailedTimes: 3, maxRetryTimes: 3"));
        // Two idle seconds without a fifth request show that the retries have ended and are not
        // merely slow.
        f.Test.RunFor(2);
        Assert.Equal(4, f.Requests("admob", "banner"));

        // The next selection starts one attempt, which is not retried when it fails again.
        f.Sdk.ShowBanner();
        // The selection does not reset the failure counter. It goes from 4 to 5 and stays above
        // the limit of 3, so this attempt gets no retries of its own.
        f.Test.RunFor(1);
        Assert.Equal(5, f.Requests("admob", "banner"));
        Assert.Equal(5, admob.bannerFailedTimes);
        Assert.Null(f.Sdk.currentBanner);
    }

    [Fact]
    public void A_banner_that_loads_after_HideBanner_stays_down_until_ShowBanner()
    {
        using var f = new AdServerFixture();
        // The answer takes 150 ms, which keeps the banner request under way when HideBanner is
        // called below.
        f.Network("admob", latencyMs: 150);
        f.Ads.StartConfigured(Online("admob", "admob", "banner_on=1", "admob_b=unit-b"));
        f.Sdk.HideBanner();
        f.Test.RunFor(1);
        var admob = f.Adapter<AdAdmob>();

        // Loaded and shown are separate states: the late banner is kept ready, but it is neither
        // selected as current nor visible.
        Assert.True(admob.IsBannerLoaded());
        Assert.Null(f.Sdk.currentBanner);
        Assert.False(admob.bannerView!.View.Visible);

        // The banner is already loaded, so a single frame after the call is enough to bring it up.
        f.Sdk.ShowBanner();
        f.Test.Frame();
        Assert.Same(admob, f.Sdk.currentBanner);
        Assert.True(admob.bannerView.View.Visible);
    }

    [Fact]
    public void An_AdMob_video_closed_before_its_reward_reports_nothing_leaves_the_hook_pending_and_loads_the_next()
    {
        using var f = new AdServerFixture();
        // The video lasts 5 seconds and is closed after little more than 1, well before the reward
        // is due.
        f.Network("admob", videoSeconds: 5);
        f.Start(Online("admob", "admob", "rewardedvideo_on=1", "admob_v=unit-v"));
        var admob = f.Adapter<AdAdmob>();
        var events = f.Record(admob);
        var paid = 0;
        Assert.True(f.Sdk.canWatchVideo());

        f.Sdk.ShowRewardedVideo(() => paid++);
        f.Test.Frames(2);
        Assert.NotNull(f.Ad);
        f.Test.RunFor(1);
        f.TapClose();
        f.Test.RunFor(1);

        Assert.Null(f.Ad);
        Assert.Equal([Event.rewardvideo_loaded], events); // the next video, and no completion
        Assert.Equal(0, paid);
        // The facade still holds the hook, because no completion event arrived to run it and clear
        // it. Code that looks at this field after an aborted video must expect a leftover value.
        Assert.NotNull(f.Sdk.rewardedVideoFinishCallback);
        Assert.Contains("AdSdk Admob rewardvideo OnAdClosed", f.Ads.Info);
        Assert.DoesNotContain("AdSdk Admob rewardvideo OnAdRewarded", f.Ads.Info);
        // One request came from the start and one from the close, which loads the replacement even
        // though no reward was earned.
        Assert.Equal(2, f.Requests("admob", "video"));
        Assert.True(admob.IsVideoLoaded());
    }

    [Fact]
    public void AdMob_serves_two_videos_in_a_row_each_paying_its_own_hook()
    {
        using var f = new AdServerFixture();
        f.Network("admob", videoSeconds: 1);
        f.Start(Online("admob", "admob", "rewardedvideo_on=1", "admob_v=unit-v"));
        var paid = new List<string>();

        // Each round waits 1.5 s to outlast the 1 s video, closes it, then gives the next video a
        // second to load. Without that last wait the canWatchVideo check of the second round could
        // come too early.
        foreach (var video in new[] { "first", "second" })
        {
            Assert.True(f.Sdk.canWatchVideo(), video);
            f.Sdk.ShowRewardedVideo(() => paid.Add(video));
            f.Test.RunFor(1.5);
            f.TapClose();
            f.Test.RunFor(1);
        }

        Assert.Equal(["first", "second"], paid);
        // Three requests for two shows: the one at the start and one after each close, so a video
        // is in stock again at the end.
        Assert.Equal(3, f.Requests("admob", "video"));
        Assert.True(f.Adapter<AdAdmob>().IsVideoLoaded());
    }

    [Fact]
    public void AdMob_listed_twice_pays_one_watched_video_once()
    {
        using var f = new AdServerFixture();
        f.Network("admob", videoSeconds: 1);
        // The repeated entry creates two adapters that share one ad unit, so a completion could
        // reach the facade through both of them.
        f.Start(("ad_provider", "admob=1;admob=1"), ("ad_opts", "rewardedvideo_on=1"), ("admob_ids", "admob_v=unit-v"), ("video_opts", "admob_v=5"));
        Assert.Equal(2, f.Sdk.adList.Count);
        var gifts = 0;
        var hooked = 0;
        // A reward can surface as this message as well as through the hook. Counting both catches
        // a second payment that takes the other route; the expected pair is one hook call and no
        // message.
        f.Test.Engine.Events.AddListener(AdSdk.MESSAGE_REWARDED_VIDEO_COMPLETE, () => gifts++);

        f.Sdk.ShowRewardedVideo(() => hooked++);
        f.Test.RunFor(1.5);
        f.TapClose();
        f.Test.RunFor(1);

        Assert.Equal((1, 0), (hooked, gifts));
    }

    [Fact]
    public void An_AdMob_video_watched_to_the_end_pays_on_close_and_its_interstitial_reloads_after_a_close()
    {
        using var f = new AdServerFixture();
        f.Start(Online("admob", "admob", "full_on=1;rewardedvideo_on=1", "admob_f=unit-f;admob_v=unit-v"));
        var admob = f.Adapter<AdAdmob>();
        var events = f.Record(admob);
        var paid = 0;

        f.Sdk.ShowRewardedVideo(() => paid++);
        // The video has played to its end by now, yet nothing is paid: with AdMob the hook waits
        // for the close.
        f.Test.RunFor(1.5);
        Assert.Equal(0, paid);
        f.TapClose();
        Assert.Equal(1, paid);
        Assert.Contains(Event.rewardvideo_finished, events);

        f.Sdk.ShowInterstitial();
        f.Test.Frames(3);
        Assert.NotNull(f.Ad);
        // The tap comes after the close delay of the sandbox interstitial, with 0.1 s to spare.
        f.Test.RunFor(AdSandbox.InterstitialCloseDelaySeconds + 0.1);
        f.TapClose();
        f.Test.RunFor(0.5);
        // The order matters here. The video finishes before its replacement loads, and the
        // interstitial reports opening, closing and reloading in turn. The first loads of both
        // kinds are absent because recording began after the start.
        Assert.Equal([Event.rewardvideo_finished, Event.rewardvideo_loaded, Event.interstitial_opened, Event.interstitial_closed, Event.interstitial_loaded], events);
        Assert.Equal(2, f.Requests("admob", "interstitial"));
        Assert.True(admob.IsInterstitalLoaded());
    }

    /// <summary>
    /// Facebook differs from AdMob in its order: the replacement loads during playback and the
    /// completion event precedes the close. The player's hook still runs only around the close, so
    /// the event and the payment must not be treated as one moment.
    /// </summary>
    [Fact]
    public void A_Facebook_video_reports_its_completion_while_still_open_and_loads_the_next_one_meanwhile()
    {
        using var f = new AdServerFixture();
        f.Start(Online("fb", "fb", "rewardedvideo_on=1", "fb_v=unit-v"));
        var fb = f.Adapter<AdFacebook>();
        var events = f.Record(fb);
        var paid = 0;

        f.Sdk.ShowRewardedVideo(() => paid++);
        f.Test.RunFor(1.5);

        Assert.NotNull(f.Ad);
        // The next video loaded while this one played, and the completion came before any close.
        Assert.Equal([Event.rewardvideo_loaded, Event.rewardvideo_finished], events);
        // The request from the start plus the one sent while the video was playing.
        Assert.Equal(2, f.Requests("facebook", "video"));
        Assert.True(fb.IsVideoLoaded());
        // The facade reacts once the game runs again.
        Assert.Equal(0, paid);
        f.TapClose();
        Assert.Equal(1, paid);
        Assert.Contains("[AdBase fb] Facebook RewardedVideo ad closed.", f.Ads.Info);
    }

    [Fact]
    public void A_Facebook_interstitial_close_reports_nothing_and_it_loads_again()
    {
        using var f = new AdServerFixture();
        f.Start(Online("fb", "fb", "full_on=1", "fb_f=unit-f"));
        var fb = f.Adapter<AdFacebook>();
        var events = f.Record(fb);

        f.Sdk.ShowInterstitial();
        f.Test.Frames(3);
        // The only loaded interstitial is on the screen now, so the adapter has none to offer
        // until the reload after the close.
        Assert.False(fb.IsInterstitalLoaded());
        f.Test.RunFor(AdSandbox.InterstitialCloseDelaySeconds + 0.1);
        f.TapClose();
        f.Test.RunFor(0.5);

        // Unlike AdMob, this adapter raises no event for opening or closing. The reload is the
        // single event, and the close can be seen only in the log.
        Assert.Equal([Event.interstitial_loaded], events);
        Assert.Contains("[AdBase fb] Facebook Interstitial ad close.", f.Ads.Info);
        Assert.True(fb.IsInterstitalLoaded());
    }

    [Theory]
    [InlineData("skip")]
    [InlineData("fail")]
    [InlineData("finish")]
    public void Unity_restores_the_game_volume_after_a_muted_video_whatever_the_result(string ending)
    {
        using var f = new AdServerFixture();
        f.Test.Engine.AudioDevice = new SilentAudioDevice();
        // AdMob receives only an interstitial unit and weight, and Unity only those for videos.
        // Each show below can therefore go to just one of them, which the "fail" case relies on.
        f.Start(("ad_provider", "u3d=1;admob=1"), ("ad_opts", "full_on=1;rewardedvideo_on=1"), ("full_opts_extra", "delay=0"),
            ("u3d2_ids", "u3d2_v=rewardedVideo;app_key=game-1"), ("admob_ids", "admob_f=unit-f"), ("full_opts", "admob_f=5"),
            ("video_opts", "u3d2_v=5"));
        var unity = f.Adapter<AdUnity>();
        var events = f.Record(unity);
        Assert.Equal("true", Advertisement.GetMetaData("gdpr", "consent"));
        // A level below full volume tells a restored value apart from one that is simply set back
        // to 1.
        AudioListener.Volume = 0.8f;
        f.Sdk.SetMute();
        // The SDK loads a placement the first time it is asked about.
        Assert.False(unity.IsVideoLoaded());
        f.Test.RunFor(0.5);
        Assert.True(unity.IsVideoLoaded());

        if (ending == "fail")
        {
            // Another network's interstitial holds the screen, so the video cannot open.
            f.Sdk.ShowInterstitial();
            f.Test.Frames(3);
            Assert.NotNull(f.Ad);
        }
        f.Sdk.ShowRewardedVideo(null);
        // Muting happens within the show call itself, before any frame has run.
        Assert.Equal(0f, AudioListener.Volume);
        f.Test.Frames(3);
        // The result depends on when the tap comes: after about 0.3 s the video counts as skipped,
        // after about 1.2 s as finished. The "fail" case taps nothing, since its video never
        // opened.
        if (ending == "skip") { f.Test.RunFor(0.3); f.TapClose(); }
        if (ending == "finish") { f.Test.RunFor(1.2); f.TapClose(); }

        Assert.Equal(0.8f, AudioListener.Volume);
        var line = ending switch { "skip" => "Unity Video Skipped.", "fail" => "Unity Video Failed.", _ => "Unity Video completed. User can get rewarded." };
        Assert.Contains("[AdBase u3d2] " + line, f.Ads.Info);
        // Only a finished video raises an event. A skip or a failure restores the volume and
        // writes its log line, but the facade hears nothing of it.
        Assert.Equal(ending == "finish" ? [Event.rewardvideo_finished] : [], events);
    }

    [Fact]
    public void Vungle_reports_only_its_video_placement_finishing()
    {
        using var f = new AdServerFixture();
        f.Start(Online("vg", "vg5", "full_on=1;rewardedvideo_on=1", "vg5_f=PLACE-INTER;vg5_v=PLACE-REWARDED;app_key=app-1"));
        var vungle = f.Adapter<AdVungle>();
        var events = f.Record(vungle);
        // Both placements need time to load after the start, and the state lines checked below are
        // written during it.
        f.Test.RunFor(0.5);
        Assert.True(vungle.IsInterstitalLoaded());
        Assert.True(vungle.IsVideoLoaded());
        Assert.Contains("[AdBase vg5] vungle onInitializeEvent", f.Ads.Info);
        Assert.Contains("[AdBase vg5] vungle ad state changed! placementID PLACE-INTER. Now: True", f.Ads.Info);

        f.Sdk.ShowInterstitial();
        f.Test.Frames(3);
        f.Test.RunFor(AdSandbox.InterstitialCloseDelaySeconds + 0.1);
        f.TapClose();
        f.Test.RunFor(0.5);
        // A full cycle of the interstitial, from opening to reloading, raises no event at all, so
        // Vungle's interstitials cannot be followed through events.
        Assert.Empty(events);

        f.Sdk.SetMute();
        var paid = 0;
        f.Sdk.ShowRewardedVideo(() => paid++);
        f.Test.Frames(3);
        // The facade's mute reaches the SDK as its own sound switch, checked here once the video
        // is up.
        Assert.False(Vungle.SoundEnabled);
        f.Test.RunFor(1.2);
        f.TapClose();
        f.Test.Frames(3);
        Assert.Equal([Event.rewardvideo_finished], events);
        Assert.Equal(1, paid);
        Assert.Contains("[AdBase vg5] vungle video finish = true, placementID: PLACE-REWARDED", f.Ads.Info);
    }

    [Theory]
    [InlineData("no-fill")]
    [InlineData("slow")]
    [InlineData("dropped")]
    [InlineData("server error")]
    public void Faults_of_the_ad_server_leave_no_ad_and_no_error(string fault)
    {
        using var f = new AdServerFixture();
        switch (fault)
        {
            case "no-fill": f.Network("admob", fillRate: 0); break;
            // The one fault that still delivers: the answers come 300 ms late but are complete, so
            // the banner is loaded within the second that the test runs.
            case "slow": f.Server.Faults.Add(new Brickfall.Services.Faults.FaultRule { Path = "/ads/", DelayMs = 300 }); break;
            case "dropped": f.Server.Faults.Add(new Brickfall.Services.Faults.FaultRule { Path = "/ads/", Drop = true }); break;
            default: f.Server.Faults.Add(new Brickfall.Services.Faults.FaultRule { Path = "/ads/", Status = 500 }); break;
        }
        f.Start(Online("admob", "admob", "banner_on=1;full_on=1;rewardedvideo_on=1", "admob_b=b;admob_f=i;admob_v=v"));

        // Both shows are requested whether or not an ad has loaded, and must cope with having
        // nothing to show.
        f.Sdk.ShowInterstitial();
        f.Sdk.ShowRewardedVideo(null);
        f.Test.RunFor(1);

        var admob = f.Adapter<AdAdmob>();
        var filled = fault == "slow";
        Assert.Equal(filled, admob.IsBannerLoaded());
        Assert.Empty(f.Ads.Scope.LogAt(LogLevel.Error));
        // Only the faults that yield no ad must leave the screen empty. With slow answers the ads
        // do load, so the screen is not checked.
        if (!filled) Assert.Null(f.Ad);
    }
}
