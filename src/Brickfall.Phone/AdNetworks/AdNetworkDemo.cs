using Brickfall.Phone.AdNetworks.AdMob;
using Brickfall.Phone.AdNetworks.UnityAds;
using Brickfall.Phone.AdNetworks.VungleSdk;
using Brickfall.Runtime;
using Fb = Brickfall.Phone.AdNetworks.AudienceNetwork;

namespace Brickfall.Phone.AdNetworks;

/// <summary>
/// Puts sandbox ads over the running game for a look at them (the --ad-demo option): a banner, and an interstitial
/// or a rewarded video of the chosen network shown as soon as it has loaded, a moment after the start.
/// </summary>
public static class AdNetworkDemo
{
    public static readonly string[] Kinds = ["banner", "banner-top", "interstitial", "video"];
    public static readonly string[] Networks = SampleAdFills.Networks;
    private const double ShowAfterSeconds = 1.5;

    /// <summary>Whether the text is KIND or KIND:NETWORK of the lists above.</summary>
    public static bool IsValid(string demo)
    {
        var (kind, network) = Split(demo);
        return Kinds.Contains(kind) && Networks.Contains(network) && (network == "admob" || !kind.StartsWith("banner", StringComparison.Ordinal));
    }

    /// <summary>Starts the demo; answers its banner, which the game keeps clear of as of its own ones.</summary>
    public static BannerView Start(string demo)
    {
        var (kind, network) = Split(demo);
        Debug.Log($"Ad demo: {kind} of the {network} sandbox");
        var banner = new BannerView("demo-banner", AdSize.Banner, kind == "banner-top" ? AdPosition.Top : AdPosition.Bottom);
        banner.LoadAd(new AdRequest.Builder().Build());
        if (kind.StartsWith("banner", StringComparison.Ordinal)) return banner;
        var video = kind == "video";
        AdSandbox.Scheduler.After(ShowAfterSeconds, () => Show(network, video));
        return banner;
    }

    private static (string Kind, string Network) Split(string demo)
    {
        var parts = demo.Split(':', 2);
        return (parts[0], parts.Length > 1 ? parts[1] : "admob");
    }

    private static void Show(string network, bool video)
    {
        switch (network)
        {
            case "admob" when video:
                var rewarded = RewardBasedVideoAd.Instance;
                rewarded.OnAdLoaded += (_, _) => rewarded.Show();
                rewarded.OnAdRewarded += (_, r) => Debug.Log($"Ad demo: reward {r.Amount} {r.Type}");
                rewarded.LoadAd(new AdRequest.Builder().Build(), "demo-video");
                break;
            case "admob":
                var interstitial = new InterstitialAd("demo-interstitial");
                interstitial.OnAdLoaded += (_, _) => interstitial.Show();
                interstitial.LoadAd(new AdRequest.Builder().Build());
                break;
            case "facebook" when video:
                var fbVideo = new Fb.RewardedVideoAd("demo-rewarded");
                fbVideo.RewardedVideoAdDidLoad = () => fbVideo.Show();
                fbVideo.RewardedVideoAdComplete = () => Debug.Log("Ad demo: video completed");
                fbVideo.LoadAd();
                break;
            case "facebook":
                var fbInterstitial = new Fb.InterstitialAd("demo-interstitial");
                fbInterstitial.InterstitialAdDidLoad = () => fbInterstitial.Show();
                fbInterstitial.LoadAd();
                break;
            case "unityads":
                Advertisement.Initialize("demo-game", testMode: true);
                ShowUnityWhenReady(video ? "rewardedVideo" : "video");
                break;
            case "vungle":
                var placement = video ? "DEMO-REWARDED" : "DEMO-INTERSTITIAL";
                Vungle.AdPlayableEvent += (p, playable) => { if (p == placement && playable) Vungle.PlayAd(p); };
                Vungle.Init("demo-app", [placement]);
                Vungle.LoadAd(placement);
                break;
        }
    }

    private static void ShowUnityWhenReady(string placement)
    {
        if (Advertisement.IsReady(placement))
            Advertisement.Show(placement, new ShowOptions { ResultCallback = r => Debug.Log("Ad demo: Unity Ads result " + r) });
        else AdSandbox.Scheduler.After(0.25, () => ShowUnityWhenReady(placement));
    }
}
