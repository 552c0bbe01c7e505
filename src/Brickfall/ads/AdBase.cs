using Brickfall.Runtime;
using Brickfall.Save;
using Tavrik;

namespace Brickfall.Ads;

/// <summary>
/// Base of every ad-network adapter: the ids and priorities read from the online parameters, the loaded flags and
/// failure counters, the player's consent, and the start-up that reads the configuration and makes the first
/// requests. The base itself never loads or shows anything.
/// </summary>
public class AdBase : IBannerHolder
{
    public enum AdEvent
    {
        banner_loaded = 0,
        banner_failed = 1,
        interstitial_loaded = 2,
        interstitial_failed = 3,
        interstitial_opened = 4,
        interstitial_closed = 5,
        rewardvideo_loaded = 6,
        rewardvideo_failed = 7,
        rewardvideo_opened = 8,
        rewardvideo_finished = 9,
        rewardvideo_closed = 10,
    }

    public const int maxRetryTimes = 3;

    public Callback<AdBase, AdEvent>? eventCallback;
    public int priorityBanner;
    public int priorityInterstitial;
    public int priorityVideo;
    public GameObject? goParent;
    public string appKey = "";
    public string idBanner = "";
    public string idInterstitail = "";
    public string idVideo = "";
    public AdConfig? adConf;
    public bool bannerLoaded;
    public bool interstitialLoaded;
    public int bannerFailedTimes;
    public int interstitialFailedTimes;
    public int rewardVideoFailedTimes;
    public bool gdprAgreeState = true;
    public bool bannerRequesting;

    /// <summary>The adapter's name: the prefix of its online keys, and its name in logs and analytics.</summary>
    public override string ToString() => "adbase";

    public virtual void ChangeParent(GameObject? go) => goParent = go;

    /// <summary>The player changed the consent answer; requests from now on follow it.</summary>
    public virtual void SetConsent(bool agree) => gdprAgreeState = agree;

    public virtual void Init(GameObject? go, AdConfig conf, bool gdprState, Callback<AdBase, AdEvent>? callback)
    {
        gdprAgreeState = gdprState;
        eventCallback = callback;
        bannerFailedTimes = interstitialFailedTimes = rewardVideoFailedTimes = 0;
        bannerLoaded = interstitialLoaded = false;
        goParent = go;
        adConf = conf;

        GetPriority(conf);

        var name = ToString();
        foreach (var (key, value) in conf.GetAdConfiguration(name + "_ids"))
        {
            // An empty value never clears an id: the last non-empty one counts.
            if (value.Length == 0) continue;
            if (key == name + "_b") idBanner = value;
            else if (key == name + "_f") idInterstitail = value;
            else if (key == name + "_v") idVideo = value;
            else if (key == "app_key") appKey = value;
        }

        Debug.Log("AdSdk Init " + name + ", conf.showBanner: " + Flag(conf.showBanner) + ", conf.showInterstitial: "
            + Flag(conf.showInterstitial) + ", conf.showRewardedVideo: " + Flag(conf.showRewardedVideo));
        OnInit();
    }

    /// <summary>The first requests; adapters that override it call it at their end.</summary>
    public virtual void OnInit()
    {
        Debug.Log("AdSdk Init " + ToString() + ", appKey: " + appKey + ", idInterstitail: " + idInterstitail
            + ", priorityInterstitial = " + priorityInterstitial + ", idVideo: " + idVideo + ", priorityVideo = " + priorityVideo);
        if (adConf is null) return;
        if (adConf.showBanner && priorityBanner >= 1) RequestBanner();
        if (adConf.showInterstitial && priorityInterstitial >= 1) RequestInterstitial();
        if (adConf.showRewardedVideo && priorityVideo >= 1) RequestVideo();
    }

    public virtual void RequestBanner() { }
    public virtual void RequestInterstitial() { }
    public virtual void RequestVideo() { }
    public virtual void AddTestDevice(string deviceId) { }
    public virtual void SplashScreen() { }
    public virtual void ShowBanner() { }
    public virtual void HideBanner() { }
    public virtual void ShowInterstitial() { }
    public virtual void ShowRewardedVideo() { }
    public virtual bool IsBannerLoaded() => false;
    /// <summary>The banner this adapter has on screen, as its network's SDK reports it.</summary>
    public virtual BannerSpace? BannerShown => null;
    public virtual bool IsInterstitalLoaded() => false;
    public virtual bool IsVideoLoaded() => false;
    public virtual void OnPause(bool isPaused) { }
    public virtual void SetMute() { }
    public virtual void LoadBannerAgain() { }

    /// <summary>Reports an event to the facade, if it gave a callback.</summary>
    public void SafeCallback(AdEvent adEvent) => eventCallback?.Invoke(this, adEvent);

    public void DebugLog(string text) => Debug.Log("[AdBase " + ToString() + "] " + text);

    /// <summary>The three priorities from "banner_opts", "full_opts" and "video_opts"; the last matching pair wins.</summary>
    public void GetPriority(AdConfig conf)
    {
        var name = ToString();
        foreach (var (key, value) in conf.GetBannerOpts())
            if (key == name + "_b") priorityBanner = Utils.ParserInt(value, 0);
        foreach (var (key, value) in conf.GetInterstitialOpts())
            if (key == name + "_f") priorityInterstitial = Utils.ParserInt(value, 0);
        foreach (var (key, value) in conf.GetVideoOpts())
            if (key == name + "_v") priorityVideo = Utils.ParserInt(value, 0);
        Debug.Log("AdSdk GetPriority " + name + " priorityBanner = " + priorityBanner + ", priorityInterstitial = "
            + priorityInterstitial + ", priorityVideo = " + priorityVideo);
    }

    /// <summary>
    /// The retry rule for a failed load: while the kind has failed at most <see cref="maxRetryTimes"/> − 1 times
    /// before, the same load starts again at once. Either way the failure is counted and then reported.
    /// </summary>
    protected void OnLoadFailed(ref int failedTimes, Action reload, AdEvent failedEvent)
    {
        if (failedTimes <= maxRetryTimes - 1) reload();
        failedTimes++;
        SafeCallback(failedEvent);
    }

    private static string Flag(bool value) => value ? "True" : "False";
}
