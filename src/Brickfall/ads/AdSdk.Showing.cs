using Brickfall.Platform;
using Brickfall.Runtime;
using Brickfall.Save;
using Brickfall.UI;

namespace Brickfall.Ads;

// The operations that put ads on screen, and the two ways out of the app. The network shows stop after the
// configuration test until the showing rules arrive (TODO(showing)).
public sealed partial class AdSdk
{
    public const string QuitWindowTemplate = "UIQuitWindow";

    /// <summary>An interstitial, if the gate, the configuration and the switches allow one.</summary>
    public void ShowInterstitial()
    {
        if (RefusedByGate() || !IsAdConfInited()) return;
        // TODO(showing): the switch and rating tests, then the weighted pick over adList (the own network among them) and DelayShowInterstitial.
    }

    /// <summary>Offers an interstitial on every showInterval-th play; <paramref name="playTimes"/> is the number of games played.</summary>
    public void ShowSmartInterstitial(int playTimes)
    {
        if (RefusedByGate() || !IsAdConfInited()) return;
    }

    /// <summary>
    /// A rewarded video; <paramref name="finishedCallback"/> runs when it completes, and without one the completion
    /// is announced by <see cref="MESSAGE_REWARDED_VIDEO_COMPLETE"/>. A refused request neither stores nor calls it.
    /// </summary>
    public void ShowRewardedVideo(Callback? finishedCallback)
    {
        if (RefusedByGate() || !IsAdConfInited()) return;
    }

    /// <summary>Whether a rewarded video can be shown now; ask before <see cref="ShowRewardedVideo"/>.</summary>
    public bool canWatchVideo()
    {
        if (RefusedByGate()) return false;
        return adConfg is { isInit: true, showRewardedVideo: true } conf && PopVideoTimes <= conf.showVideoTimes && IsVideoReady();
    }

    /// <summary>At least one adapter has a rewarded video loaded.</summary>
    public bool IsVideoReady() => adList.Exists(ad => ad.IsVideoLoaded());

    /// <summary>The game wants banners again.</summary>
    public void ShowBanner()
    {
        showBanner = true;
        DoShowBanner();
    }

    /// <summary>The game wants no banners until the next <see cref="ShowBanner"/>.</summary>
    public void HideBanner() => showBanner = false;

    /// <summary>Puts up the best loaded banner when the game wants banners.</summary>
    public void DoShowBanner()
    {
        if (RefusedByGate() || !IsAdConfInited()) return;
    }

    /// <summary>
    /// The quit dialog of the home screen's back key: the promotion quit dialog when a promotion is ready, else the
    /// plain quit window under the canvas, or, when that cannot be made, the app goes to the background.
    /// </summary>
    public void ShowQuit()
    {
        if (TryShowSelfAdQuit()) return;
        var window = canvasGo.IsAlive() ? UIDialog.Create<UIQuitWindow>(canvasGo.Transform, QuitWindowTemplate) : null;
        if (window is not null) window.Show(true);
        else SentToBack();
    }

    /// <summary>Moves the app to the background without ending it; only the phone's activity can do so.</summary>
    public void SentToBack()
    {
        if (activity is null || !JavaBridge.IsAvailable)
        {
            Debug.Log("AdSdk SentToBack: no activity to move to the background, the app stays in front");
            return;
        }
        activity.Call("moveTaskToBack", true);
    }

    /// <summary>Opens the More list through the UI root.</summary>
    public void ShowMore() => UIControl.gUIControl?.ShowMore();
}
