using System.Globalization;
using Brickfall.Phone.AdNetworks.AdMob;
using Brickfall.Runtime;

namespace Brickfall.Ads;

/// <summary>
/// The AdMob adapter: one banner view, one interstitial and the SDK's shared rewarded video, each load retried at
/// once up to three times. The interstitial reloads after every close; the video is not reloaded after a show.
/// </summary>
public sealed class AdAdmob : AdBase
{
    public BannerView? bannerView;
    public InterstitialAd? interstitial;
    public RewardBasedVideoAd? rewardBasedVideo;
    public bool getReward;
    public string testDeviceId = "";

    private double _bannerRequestedAt;
    // The view on hand has a creative; and it is shown.
    private bool _bannerViewLoaded;
    private bool _bannerUp;
    private double _interstitialRequestedAt;
    private double _videoRequestedAt;

    public override string ToString() => "admob";

    /// <summary>A new request: non-personalised without consent, and with the test device when one is set.</summary>
    public AdRequest CreateAdRequest()
    {
        var builder = new AdRequest.Builder();
        if (!gdprAgreeState) builder.AddExtra("npa", "1");
        if (testDeviceId.Length > 0) builder.AddTestDevice(testDeviceId);
        return builder.Build();
    }

    public override void AddTestDevice(string deviceId) => testDeviceId = deviceId;

    public override void RequestBanner()
    {
        bannerRequesting = true;
        if (bannerView is not null)
        {
            bannerView.Destroy();
            bannerView = null;
        }
        _bannerViewLoaded = _bannerUp = false;
        var position = adConf?.bannerPosition == AdBannerPosition.Top ? AdPosition.Top : AdPosition.Bottom;
        var view = new BannerView(idBanner, AdSize.Banner, position);
        bannerView = view;
        _bannerRequestedAt = Now;
        view.OnAdLoaded += (_, _) =>
        {
            bannerRequesting = false;
            bannerFailedTimes = 0;
            bannerLoaded = true;
            _bannerViewLoaded = true;
            DebugLog("request banner sec: " + SecondsSince(_bannerRequestedAt));
            // Shown only when the facade's banner selection picks this adapter.
            HideBanner();
            SafeCallback(AdEvent.banner_loaded);
        };
        view.OnAdFailedToLoad += (_, e) =>
        {
            Debug.Log("AdSdk RequestBanner OnAdFailedToLoad error: " + e.Message + ", bannerFailedTimes: " + bannerFailedTimes
                + ", maxRetryTimes: " + maxRetryTimes);
            // Giving up clears the in-flight flag, so the next banner selection may try once more.
            if (bannerFailedTimes > maxRetryTimes - 1) bannerRequesting = false;
            else view.LoadAd(CreateAdRequest());
            bannerFailedTimes++;
            SafeCallback(AdEvent.banner_failed);
        };
        view.LoadAd(CreateAdRequest());
    }

    public override void LoadBannerAgain()
    {
        if (bannerRequesting || bannerView is null) return;
        bannerRequesting = true;
        bannerView.LoadAd(CreateAdRequest());
    }

    public override void ShowBanner()
    {
        if (!IsBannerLoaded() || bannerView is null) return;
        bannerView.Show();
        _bannerUp = _bannerViewLoaded;
    }

    public override void HideBanner()
    {
        bannerView?.Hide();
        _bannerUp = false;
    }

    /// <summary>The view's own size and edge while it is shown with a creative.</summary>
    public override BannerSpace? BannerShown => _bannerUp && bannerView is { } view ? BannerSpace.Of(view) : null;

    /// <summary>Stays true once a banner has loaded.</summary>
    public override bool IsBannerLoaded() => bannerLoaded;

    public override void RequestInterstitial()
    {
        interstitial?.Destroy();
        var ad = new InterstitialAd(idInterstitail);
        interstitial = ad;
        _interstitialRequestedAt = Now;
        ad.OnAdLoaded += (_, _) =>
        {
            Debug.Log("AdSdk Admob interstitial OnAdLoaded");
            interstitialFailedTimes = 0;
            interstitialLoaded = true;
            DebugLog("request interstitial sec: " + SecondsSince(_interstitialRequestedAt));
            SafeCallback(AdEvent.interstitial_loaded);
        };
        ad.OnAdFailedToLoad += (_, e) =>
        {
            Debug.Log("AdSdk Admob interstitial OnAdFailedToLoad error: " + e.Message + ", interstitialFailedTimes: "
                + interstitialFailedTimes + ", maxRetryTimes: " + maxRetryTimes);
            interstitialLoaded = false;
            OnLoadFailed(ref interstitialFailedTimes, () => ad.LoadAd(CreateAdRequest()), AdEvent.interstitial_failed);
        };
        ad.OnAdOpening += (_, _) =>
        {
            Debug.Log("AdSdk Admob interstitial OnAdOpening");
            SafeCallback(AdEvent.interstitial_opened);
        };
        ad.OnAdClosed += (_, _) =>
        {
            Debug.Log("AdSdk Admob interstitial OnAdClosed");
            interstitialLoaded = false;
            // The failure counter carries on from before the show.
            ad.LoadAd(CreateAdRequest());
            SafeCallback(AdEvent.interstitial_closed);
        };
        ad.LoadAd(CreateAdRequest());
    }

    public override bool IsInterstitalLoaded() => interstitial is not null && interstitial.IsLoaded();

    public override void ShowInterstitial()
    {
        if (IsInterstitalLoaded()) interstitial!.Show();
    }

    public override void RequestVideo()
    {
        if (idVideo.Length == 0) return;
        var video = RewardBasedVideoAd.Instance;
        rewardBasedVideo = video;
        _videoRequestedAt = Now;
        video.OnAdLoaded += (_, _) =>
        {
            Debug.Log("AdSdk Admob rewardvideo OnAdLoaded");
            rewardVideoFailedTimes = 0;
            DebugLog("request video sec: " + SecondsSince(_videoRequestedAt));
            SafeCallback(AdEvent.rewardvideo_loaded);
        };
        video.OnAdFailedToLoad += (_, e) =>
        {
            Debug.Log("AdSdk Admob rewardvideo OnAdFailedToLoad error: " + e.Message + ", rewardVideoFailedTimes: "
                + rewardVideoFailedTimes + ", maxRetryTimes: " + maxRetryTimes);
            OnLoadFailed(ref rewardVideoFailedTimes, () => video.LoadAd(CreateAdRequest(), idVideo), AdEvent.rewardvideo_failed);
        };
        // The video object is shared by every AdMob adapter; only the one that showed the video answers its show.
        video.OnAdOpening += (_, _) =>
        {
            if (!_showingVideo) return;
            getReward = false;
            Debug.Log("AdSdk Admob rewardvideo OnAdOpening");
        };
        video.OnAdRewarded += (_, _) =>
        {
            if (!_showingVideo) return;
            Debug.Log("AdSdk Admob rewardvideo OnAdRewarded");
            getReward = true;
        };
        video.OnAdClosed += (_, _) =>
        {
            if (!_showingVideo) return;
            _showingVideo = false;
            Debug.Log("AdSdk Admob rewardvideo OnAdClosed");
            var rewarded = getReward;
            getReward = false;
            // The next video is asked for at once, as the other networks do, so the network keeps serving videos.
            _videoRequestedAt = Now;
            video.LoadAd(CreateAdRequest(), idVideo);
            if (rewarded) SafeCallback(AdEvent.rewardvideo_finished);
        };
        video.LoadAd(CreateAdRequest(), idVideo);
    }

    public override bool IsVideoLoaded() => rewardBasedVideo is not null && rewardBasedVideo.IsLoaded();

    public override void ShowRewardedVideo()
    {
        if (!IsVideoLoaded()) return;
        _showingVideo = true;
        rewardBasedVideo!.Show();
    }

    // This adapter showed the video now on screen (or on its way there).
    private bool _showingVideo;

    private static double Now => Engine.Current.RealTime;

    private static string SecondsSince(double start) => (Now - start).ToString(CultureInfo.InvariantCulture);
}
