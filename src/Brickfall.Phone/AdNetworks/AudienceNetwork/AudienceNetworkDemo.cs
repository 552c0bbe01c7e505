using Brickfall.Runtime;

namespace Brickfall.Phone.AdNetworks.AudienceNetwork;

/// <summary>The ad demo's Audience Network interstitial or rewarded video, shown as soon as it has loaded.</summary>
internal static class AudienceNetworkDemo
{
    public static void Show(bool video)
    {
        if (video)
        {
            var rewarded = new RewardedVideoAd("demo-rewarded");
            rewarded.RewardedVideoAdDidLoad = () => rewarded.Show();
            rewarded.RewardedVideoAdComplete = () => Debug.Log("Ad demo: video completed");
            rewarded.LoadAd();
            return;
        }
        var interstitial = new InterstitialAd("demo-interstitial");
        interstitial.InterstitialAdDidLoad = () => interstitial.Show();
        interstitial.LoadAd();
    }
}
