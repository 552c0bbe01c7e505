using System.Globalization;
using Brickfall.Phone.AdNetworks.VungleSdk;
using Brickfall.Runtime;

namespace Brickfall.Ads;

/// <summary>
/// The Vungle adapter: the SDK holds the load state of its two placements; only the video placement's completed
/// view is reported (as a finished video), and no load, failure, open or close ever is.
/// </summary>
public sealed class AdVungle : AdBase
{
    private double _startedAt;

    public override string ToString() => "vg5";

    public override void OnInit()
    {
        _startedAt = Now;
        Vungle.SetLogEnable(true);
        Vungle.Init(appKey, [idInterstitail, idVideo]);
        Vungle.OnAdFinishedEvent += (placement, args) =>
        {
            if (!args.IsCompletedView || placement != idVideo) return;
            DebugLog("vungle video finish = true, placementID: " + placement);
            SafeCallback(AdEvent.rewardvideo_finished);
        };
        Vungle.AdPlayableEvent += (placement, playable) =>
        {
            var seconds = (Now - _startedAt).ToString(CultureInfo.InvariantCulture);
            DebugLog((placement == idInterstitail ? "request interstitial sec: " : "request video sec: ") + seconds);
            DebugLog("vungle ad state changed! placementID " + placement + ". Now: " + (playable ? "True" : "False"));
        };
        Vungle.OnInitializeEvent += () =>
        {
            DebugLog("vungle onInitializeEvent");
            RequestInterstitial();
            RequestVideo();
        };
        // These first requests may reach the SDK before it has reported its start; it keeps them until then.
        base.OnInit();
    }

    public override void RequestInterstitial() => Vungle.LoadAd(idInterstitail);

    public override void RequestVideo() => Vungle.LoadAd(idVideo);

    public override bool IsInterstitalLoaded() => Vungle.IsAdvertAvailable(idInterstitail);

    public override bool IsVideoLoaded() => Vungle.IsAdvertAvailable(idVideo);

    public override void ShowInterstitial()
    {
        if (Vungle.IsAdvertAvailable(idInterstitail)) Vungle.PlayAd(idInterstitail);
    }

    public override void ShowRewardedVideo()
    {
        if (Vungle.IsAdvertAvailable(idVideo)) Vungle.PlayAd(idVideo);
    }

    public override void SetMute() => Vungle.SetSoundEnabled(false);

    private static double Now => Engine.Current.RealTime;
}
