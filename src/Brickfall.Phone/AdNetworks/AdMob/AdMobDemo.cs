using Brickfall.Runtime;

namespace Brickfall.Phone.AdNetworks.AdMob;

/// <summary>The ad demo's AdMob interstitial or rewarded video, shown as soon as it has loaded.</summary>
internal static class AdMobDemo
{
    public static void Show(bool video)
    {
        if (video)
        {
            var rewarded = RewardBasedVideoAd.Instance;
            rewarded.OnAdLoaded += (_, _) => rewarded.Show();
            rewarded.OnAdRewarded += (_, r) => Debug.Log($"Ad demo: reward {r.Amount} {r.Type}");
            rewarded.LoadAd(new AdRequest.Builder().Build(), "demo-video");
            return;
        }
        var interstitial = new InterstitialAd("demo-interstitial");
        interstitial.OnAdLoaded += (_, _) => interstitial.Show();
        interstitial.LoadAd(new AdRequest.Builder().Build());
    }
}
