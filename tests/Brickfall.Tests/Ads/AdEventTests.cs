/*
 * Feeds ad events to adapters by hand through SafeCallback and checks what reaches the game's
 * reward hook, the engine broadcast and the log. Tests that need the running ads let
 * AdsFixture.StartConfigured create one adapter, while others build an adapter directly and give
 * Init their own event callback, or none. Reward effects are deferred, so a test must run an
 * engine frame between raising a completion and reading the counters. The fixture changes static
 * state such as the platform and the clock, so its disposal has to end each test.
 */
using Brickfall.Ads;
using Brickfall.Runtime;

namespace Brickfall.Tests.Ads;

public sealed class AdEventTests
{
    [Fact]
    public void A_completion_runs_the_hook_a_frame_later_a_second_one_for_the_same_show_pays_nothing_and_the_next_show_broadcasts()
    {
        using var f = new AdsFixture();
        f.StartConfigured(("ad_provider", "ironsrc=1"));
        var ad = f.Sdk.adList.Single();
        var hooked = 0;
        var broadcast = 0;
        f.Test.Engine.Events.AddListener(AdSdk.MESSAGE_REWARDED_VIDEO_COMPLETE, () => broadcast++);
        f.Sdk.rewardedVideoFinishCallback = () => hooked++;
        // A completion pays only while this flag is set, so the test must raise it before each
        // show that should pay. The second completion below leaves it alone and therefore changes
        // neither counter.
        f.Sdk.videoRewardDue = true;

        ad.SafeCallback(AdBase.AdEvent.rewardvideo_finished);
        // Still zero for both: the event is only noted here, and the reward runs in the next
        // frame.
        Assert.Equal((0, 0), (hooked, broadcast));
        f.Test.Frame();
        Assert.Equal((1, 0), (hooked, broadcast));
        // The hook serves one show. With it cleared, the third completion has no hook left and
        // goes to the broadcast, giving (1, 1).
        Assert.Null(f.Sdk.rewardedVideoFinishCallback);

        ad.SafeCallback(AdBase.AdEvent.rewardvideo_finished);
        f.Test.Frame();
        Assert.Equal((1, 0), (hooked, broadcast));

        f.Sdk.videoRewardDue = true;
        ad.SafeCallback(AdBase.AdEvent.rewardvideo_finished);
        f.Test.Frame();
        Assert.Equal((1, 1), (hooked, broadcast));
    }

    [Fact]
    public void A_hook_that_starts_the_next_video_keeps_that_videos_hook()
    {
        using var f = new AdsFixture();
        f.StartConfigured(("ad_provider", "ironsrc=1"));
        Brickfall.Save.Callback second = () => { };
        // The hook replaces itself while it is running. That survives only if the field is cleared
        // before the hook is invoked; clearing it afterwards would wipe out the second video's
        // hook.
        f.Sdk.rewardedVideoFinishCallback = () => f.Sdk.rewardedVideoFinishCallback = second;
        f.Sdk.videoRewardDue = true;

        f.Sdk.adList[0].SafeCallback(AdBase.AdEvent.rewardvideo_finished);
        f.Test.Frame();

        Assert.Same(second, f.Sdk.rewardedVideoFinishCallback);
    }

    [Theory]
    [InlineData(AdBase.AdEvent.rewardvideo_closed)]
    [InlineData(AdBase.AdEvent.rewardvideo_failed)]
    [InlineData(AdBase.AdEvent.interstitial_opened)]
    public void Other_events_leave_a_pending_callback_pending(AdBase.AdEvent adEvent)
    {
        using var f = new AdsFixture();
        f.StartConfigured(("ad_provider", "ironsrc=1"));
        var broadcast = 0;
        f.Test.Engine.Events.AddListener(AdSdk.MESSAGE_REWARDED_VIDEO_COMPLETE, () => broadcast++);
        // Adding 100 instead of 1 lets a failure tell a wrongly run hook from a wrongly sent
        // broadcast.
        Brickfall.Save.Callback hook = () => broadcast += 100;
        f.Sdk.rewardedVideoFinishCallback = hook;

        f.Sdk.adList[0].SafeCallback(adEvent);
        f.Test.Frames(3);

        Assert.Equal(0, broadcast);
        Assert.Same(hook, f.Sdk.rewardedVideoFinishCallback);
    }

    [Fact]
    public void The_adapter_base_reads_its_ids_and_priorities_and_requests_only_kinds_that_are_on_with_a_priority()
    {
        using var f = new AdsFixture();
        // Duplicates and empties are deliberate: t_b=x after t_b=2 ends as priority 0, the empty
        // t_f= leaves f1 in place, t_b=b2 replaces b1, and other_v belongs to another adapter's
        // name.
        f.Params(("ad_provider", "ironsrc=1"), ("ad_opts", "banner_on=1;full_on=1;rewardedvideo_on=1"),
            ("banner_opts", "t_b=2;t_b=x"), ("full_opts", "t_f=0"), ("video_opts", "t_v=3;other_v=9"),
            ("t_ids", "t_b=b1;t_f=f1;t_f=;t_v=;app_key=k;t_b=b2"));
        var conf = new AdConfig();
        conf.Init();
        var events = new List<AdBase.AdEvent>();
        var ad = new ScriptedAdapter("t");

        ad.Init(null, conf, false, (_, e) => events.Add(e));

        Assert.Equal((0, 0, 3), (ad.priorityBanner, ad.priorityInterstitial, ad.priorityVideo));
        Assert.Equal(("b2", "f1", "", "k"), (ad.idBanner, ad.idInterstitail, ad.idVideo, ad.appKey));
        // All three kinds are switched on, but only video has a priority above 0.
        Assert.Equal(["RequestVideo"], ad.Calls);
        Assert.Contains("AdSdk GetPriority t priorityBanner = 0, priorityInterstitial = 0, priorityVideo = 3", f.Info);
        Assert.Contains("AdSdk Init t, conf.showBanner: True, conf.showInterstitial: True, conf.showRewardedVideo: True", f.Info);
        Assert.Contains("AdSdk Init t, appKey: k, idInterstitail: f1, priorityInterstitial = 0, idVideo: , priorityVideo = 3", f.Info);

        // The retry rule: three immediate reloads, then only the failure is reported.
        for (var i = 0; i < 5; i++) ad.FailVideo();
        // One request from Init plus three reloads makes 4. Failures four and five still raise the
        // counter and the event, but request nothing.
        Assert.Equal(4, ad.Calls.Count(c => c == "RequestVideo"));
        Assert.Equal(5, ad.rewardVideoFailedTimes);
        Assert.Equal(5, events.Count(e => e == AdBase.AdEvent.rewardvideo_failed));
    }

    [Fact]
    public void The_base_adapter_answers_not_loaded_logs_under_its_name_and_reports_nothing_without_a_callback()
    {
        using var f = new AdsFixture();
        // Init is not called, so the adapter has no callback and SafeCallback must cope with that.
        var ad = new AdIronSrc();

        ad.SafeCallback(AdBase.AdEvent.banner_loaded);
        ad.DebugLog("hello");

        Assert.Equal("ironsrc", ad.ToString());
        Assert.False(ad.IsBannerLoaded() || ad.IsInterstitalLoaded() || ad.IsVideoLoaded());
        Assert.Equal("adbase", new AdBase().ToString());
        Assert.Contains("[AdBase ironsrc] hello", f.Info);
    }

    [Fact]
    public void The_diagnostic_dump_writes_one_line_per_adapter()
    {
        using var f = new AdsFixture();
        f.StartConfigured(("ad_provider", "ironsrc=1"));
        f.Sdk.adList.Add(new ScriptedAdapter { VideoLoaded = true });

        f.Sdk.DebugFunction();

        Assert.Contains("AdSdk ad = ironsrc, IsInterstitalLoaded = False, IsVideoLoaded = False, IsBannerLoaded = False", f.Info);
        Assert.Contains("AdSdk ad = scripted, IsInterstitalLoaded = False, IsVideoLoaded = True, IsBannerLoaded = False", f.Info);
    }
}
