using Brickfall.Save;

namespace Brickfall.Ads;

// TODO(issue 6): placeholder signatures; the ad-layer engineer replaces this file with the real answers.
public sealed class AdSdk : Singleton<AdSdk>
{
    public bool canWatchVideo() => false;
    public void ShowRewardedVideo(Callback? finishedCallback) { }
    public void UmengOnEvent(string key, string value) { }
    public void ShowSmartInterstitial(int playTimes) { }
    public void ShowQuit() { }
    public void SentToBack() { }
    public void OnPause() { }
    public void OnResume() { }
    public bool IsShowSelfAd() => false;
    public int GetRatePopTimes() => 0;
    public string GetFbShareUrl() => "";
}
