using System.Globalization;
using Brickfall.Phone.AdNetworks.AudienceNetwork;
using Brickfall.Runtime;

namespace Brickfall.Ads;

/// <summary>
/// The Audience Network adapter: interstitials and rewarded videos, no banners. The interstitial reloads after its
/// close, which it does not report; the video reports its completion while still open and starts loading the next
/// one as soon as its impression is logged. Consent is not passed to this network.
/// </summary>
public sealed class AdFacebook : AdBase
{
    /// <summary>The network's banner view; this adapter never makes one.</summary>
    public object? bannerAd;
    public InterstitialAd? interstitialAd;
    public RewardedVideoAd? rewardedVideoAd;
    public bool videoLoaded;

    private double _interstitialRequestedAt;

    public override string ToString() => "fb";

    public override void RequestBanner() { }

    public override void LoadBannerAgain() { }

    public override bool IsBannerLoaded() => bannerLoaded;

    // No banner view is ever made, so there is nothing to put at the top or bottom.
    public override void ShowBanner() { }

    public override void HideBanner()
    {
        bannerLoaded = false;
        bannerAd = null;
    }

    public override void AddTestDevice(string deviceId) => AdSettings.AddTestDevice(deviceId);

    public override void RequestInterstitial()
    {
        if (idInterstitail.Length == 0)
        {
            DebugLog("Facebook RequestBanner interstitail id = null");
            return;
        }
        var ad = new InterstitialAd(idInterstitail);
        interstitialAd = ad;
        _interstitialRequestedAt = Now;
        if (goParent is not null) ad.Register(goParent);
        ad.InterstitialAdDidLoad = () =>
        {
            DebugLog("Facebook Interstitial ad loaded.");
            interstitialFailedTimes = 0;
            interstitialLoaded = true;
            DebugLog("request interstitial sec: " + (Now - _interstitialRequestedAt).ToString(CultureInfo.InvariantCulture));
            SafeCallback(AdEvent.interstitial_loaded);
        };
        ad.InterstitialAdDidFailWithError = error =>
        {
            DebugLog("Facebook Interstitial ad failed to load with error: " + error);
            interstitialLoaded = false;
            OnLoadFailed(ref interstitialFailedTimes, ad.LoadAd, AdEvent.interstitial_failed);
        };
        ad.InterstitialAdDidClick = () => DebugLog("Facebook Interstitial ad clicked.");
        ad.InterstitialAdDidClose = () =>
        {
            DebugLog("Facebook Interstitial ad close.");
            // Reported to no one, so the facade runs no banner selection after it.
            ad.LoadAd();
        };
        ad.LoadAd();
    }

    public override bool IsInterstitalLoaded() => interstitialLoaded;

    public override void ShowInterstitial()
    {
        if (!interstitialLoaded || interstitialAd is null) return;
        interstitialAd.Show();
        interstitialLoaded = false;
    }

    public override void RequestVideo()
    {
        if (idVideo.Length == 0) return;
        var video = new RewardedVideoAd(idVideo);
        rewardedVideoAd = video;
        if (goParent is not null) video.Register(goParent);
        video.RewardedVideoAdDidLoad = () =>
        {
            rewardVideoFailedTimes = 0;
            videoLoaded = true;
            DebugLog("Facebook RewardedVideo loaded. Click show to present!");
            SafeCallback(AdEvent.rewardvideo_loaded);
        };
        video.RewardedVideoAdDidFailWithError = error =>
        {
            DebugLog("Facebook RewardedVideo failed. error: " + error);
            OnLoadFailed(ref rewardVideoFailedTimes, video.LoadAd, AdEvent.rewardvideo_failed);
        };
        video.RewardedVideoAdWillLogImpression = () =>
        {
            DebugLog("Facebook RewardedVideo ad logged impression.");
            videoLoaded = false;
            // The next video loads while this one plays.
            video.LoadAd();
        };
        video.RewardedVideoAdDidClick = () => DebugLog("Facebook RewardedVideo ad clicked.");
        video.RewardedVideoAdComplete = () =>
        {
            DebugLog("Facebook RewardedVideo ad completed.");
            SafeCallback(AdEvent.rewardvideo_finished);
        };
        video.RewardedVideoAdDidClose = () => DebugLog("Facebook RewardedVideo ad closed.");
        video.LoadAd();
    }

    public override bool IsVideoLoaded() => videoLoaded;

    public override void ShowRewardedVideo()
    {
        if (videoLoaded) rewardedVideoAd?.Show();
    }

    private static double Now => Engine.Current.RealTime;
}
