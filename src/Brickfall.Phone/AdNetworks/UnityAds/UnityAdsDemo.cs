using Brickfall.Runtime;

namespace Brickfall.Phone.AdNetworks.UnityAds;

/// <summary>The ad demo's Unity Ads placement ("video" or "rewardedVideo"), shown as soon as it is ready.</summary>
internal static class UnityAdsDemo
{
    private const double AskEverySeconds = 0.25;

    public static void Show(bool video)
    {
        Advertisement.Initialize("demo-game", testMode: true);
        ShowWhenReady(video ? "rewardedVideo" : "video");
    }

    private static void ShowWhenReady(string placement)
    {
        if (Advertisement.IsReady(placement))
            Advertisement.Show(placement, new ShowOptions { ResultCallback = r => Debug.Log("Ad demo: Unity Ads result " + r) });
        else AdSandbox.Scheduler.After(AskEverySeconds, () => ShowWhenReady(placement));
    }
}
