/*
 * Calls the public ad operations while nothing can be shown, either because the gate has not
 * opened or because it is open but no configuration is online. InitAds runs first in both tests
 * and ForceSetNoDog opens the gate where a case asks for it. The outcome is read from side
 * effects: log lines, callbacks, broadcasts, phone calls and the number of engine objects.
 */
using Brickfall.Ads;
using Brickfall.Runtime;

namespace Brickfall.Tests.Ads;

public sealed class GateRefusalTests
{
    /// <summary>
    /// The last value is the number of bad-state lines expected in the log. Blocked operations that
    /// test the gate leave one, while HideBanner and IsShowSelfAd leave none even when blocked.
    /// </summary>
    [Theory]
    [InlineData("ShowInterstitial", true, 1)]
    [InlineData("ShowInterstitial", false, 0)]
    [InlineData("ShowSmartInterstitial 0", true, 1)]
    [InlineData("ShowSmartInterstitial 3", true, 1)]
    [InlineData("ShowSmartInterstitial 3", false, 0)]
    [InlineData("ShowRewardedVideo with callback", true, 1)]
    [InlineData("ShowRewardedVideo with callback", false, 0)]
    [InlineData("ShowRewardedVideo without callback", true, 1)]
    [InlineData("canWatchVideo", true, 1)]
    [InlineData("canWatchVideo", false, 0)]
    [InlineData("ShowBanner", true, 1)]
    [InlineData("ShowBanner", false, 0)]
    [InlineData("DoShowBanner", true, 1)]
    [InlineData("HideBanner", true, 0)]
    [InlineData("IsShowSelfAd", true, 0)]
    [InlineData("IsShowSelfAd", false, 0)]
    public void Nothing_is_shown_and_only_the_gate_tests_leave_the_bad_state_line(string operation, bool blocked, int badStateLines)
    {
        using var f = new AdsFixture();
        AdLogicManager.Instance!.InitAds(f.Canvas);
        if (!blocked) f.Gate.ForceSetNoDog();
        var finished = 0;
        var broadcasts = 0;
        f.Test.Engine.Events.AddListener(AdSdk.MESSAGE_REWARDED_VIDEO_COMPLETE, () => broadcasts++);
        // The start itself reports to analytics, so its calls are dropped before the operation
        // runs.
        f.JavaCalls.Clear();
        // Taken after the start, so only objects created by the operation would change the count.
        var objects = f.ObjectCount;

        bool? answer = null;
        switch (operation)
        {
            case "ShowInterstitial": f.Sdk.ShowInterstitial(); break;
            case "ShowSmartInterstitial 0": f.Sdk.ShowSmartInterstitial(0); break;
            case "ShowSmartInterstitial 3": f.Sdk.ShowSmartInterstitial(3); break;
            case "ShowRewardedVideo with callback": f.Sdk.ShowRewardedVideo(() => finished++); break;
            case "ShowRewardedVideo without callback": f.Sdk.ShowRewardedVideo(null); break;
            case "canWatchVideo": answer = f.Sdk.canWatchVideo(); break;
            case "ShowBanner": f.Sdk.ShowBanner(); break;
            case "DoShowBanner": f.Sdk.DoShowBanner(); break;
            case "HideBanner": f.Sdk.HideBanner(); break;
            case "IsShowSelfAd": answer = f.Sdk.IsShowSelfAd(); break;
            // Makes a misspelled case fail; otherwise it would do nothing and pass the rows that
            // expect 0.
            default: throw new ArgumentOutOfRangeException(nameof(operation), operation, null);
        }
        // Gives delayed work time to surface before the counters are read.
        f.Test.RunFor(5);

        Assert.Equal(badStateLines, f.Logged(AdsFixture.BadState));
        // Only canWatchVideo and IsShowSelfAd set an answer; for the other operations it stays
        // null.
        if (answer is not null) Assert.False(answer);
        Assert.Equal(0, finished);
        Assert.Equal(0, broadcasts);
        Assert.Empty(f.JavaCalls);
        Assert.Equal(0, f.Sdk.PopVideoTimes);
        Assert.Equal(objects, f.ObjectCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Switches_give_their_defaults_while_there_is_no_configuration(bool blocked)
    {
        using var f = new AdsFixture();
        AdLogicManager.Instance!.InitAds(f.Canvas);
        if (!blocked) f.Gate.ForceSetNoDog();

        Assert.False(f.Sdk.IsAdConfInited());
        Assert.Equal(0, f.Sdk.GetRatePopTimes());
        var shareUrl = f.Sdk.GetFbShareUrl();
        Assert.StartsWith("https://", shareUrl);
        // The default link must also pass the application's own check on addresses it may open.
        Assert.True(Application.IsAllowedUrl(shareUrl));
        Assert.Equal([24, 72, 120], f.Sdk.GetNotificationContent());
    }
}
