using System.Collections;
using Brickfall.Platform;
using Brickfall.Runtime;
using Brickfall.Save;
using Brickfall.UI;
using Tavrik;

namespace Brickfall.Ads;

// The operations that put ads on screen, and the two ways out of the app. Each show applies its tests in a fixed
// order (gate, configuration, the kind's switch, the rating rule, then its own) and stops at the first that fails.
public sealed partial class AdSdk
{
    public const string QuitWindowTemplate = "UIQuitWindow";
    public const string StoreUrlPrefix = "market://details?id=";

    /// <summary>An interstitial, if the gate, the configuration and the switches allow one, after a short random wait.</summary>
    public void ShowInterstitial()
    {
        if (RefusedByGate() || !IsAdConfInited()) return;
        var conf = adConfg!;
        if (!conf.showInterstitial || WaitsForRating()) return;
        if (PickInterstitial() is not { } ad) return;
        UmengOnEvent("ShowInterstitial", ad.ToString());
        StartCoroutine(DelayShowInterstitial(ad));
    }

    /// <summary>Waits 0 … delay − 1 whole seconds (one frame when delay is below 1), then shows the adapter's interstitial.</summary>
    public IEnumerator DelayShowInterstitial(AdBase ad)
    {
        var delay = adConfg?.delay ?? 0;
        if (delay >= 1) yield return new WaitForSeconds(Utils.GetRandomInt(delay));
        else yield return null;
        // Not asked again whether it is still loaded: an adapter's show does nothing without an ad.
        if (mute) ad.SetMute();
        ad.ShowInterstitial();
    }

    /// <summary>Offers an interstitial on every showInterval-th play; <paramref name="times"/> is the number of games played.</summary>
    public void ShowSmartInterstitial(int times)
    {
        if (RefusedByGate() || !IsAdConfInited()) return;
        var conf = adConfg!;
        if (!conf.showInterstitial) return;
        // Every build of ours is a device build, so the desktop editor's exception never applies.
        var ruleHolds = conf.showInterval >= 1 && times % conf.showInterval == 0;
        if (ruleHolds && !WaitsForRating()) ShowInterstitial();
    }

    /// <summary>
    /// A rewarded video; <paramref name="videoFinishCallback"/> runs when it completes, and without one the completion
    /// is announced by <see cref="MESSAGE_REWARDED_VIDEO_COMPLETE"/>. A refused request neither stores nor calls it.
    /// </summary>
    public void ShowRewardedVideo(Callback? videoFinishCallback)
    {
        if (RefusedByGate() || !IsAdConfInited()) return;
        var conf = adConfg!;
        if (!conf.showRewardedVideo || PopVideoTimes > conf.showVideoTimes) return;
        if (PickVideo() is not { } ad) return;
        UmengOnEvent("ShowRewardedVideo", ad.ToString());
        if (mute) ad.SetMute();
        // A skipped video never reports completion, so its hook stays here until the next video replaces it.
        rewardedVideoFinishCallback = videoFinishCallback;
        videoRewardDue = true;
        ad.ShowRewardedVideo();
        PopVideoTimes++;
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
    public void HideBanner()
    {
        showBanner = false;
        DoHideBanner();
    }

    /// <summary>Takes the banner down without changing whether the game wants banners.</summary>
    public void DoHideBanner()
    {
        if (currentBanner is null) return;
        currentBanner.HideBanner();
        currentBanner = null;
    }

    /// <summary>
    /// Puts up the loaded banner of the highest rank (the earliest among equals) when the game wants banners, and
    /// asks every adapter without one to load again.
    /// </summary>
    public void DoShowBanner()
    {
        if (RefusedByGate() || !IsAdConfInited()) return;
        if (!adConfg!.showBanner || WaitsForRating() || !showBanner) return;

        AdBase? best = null;
        foreach (var ad in adList)
        {
            if (ad.IsBannerLoaded())
            {
                if (best is null || ad.priorityBanner > best.priorityBanner) best = ad;
                Debug.Log("AdSdk ad = " + ad + ", IsBannerLoaded = " + true + ", priority = " + ad.priorityBanner);
            }
            else
            {
                ad.LoadBannerAgain();
                Debug.Log("AdSdk ad = " + ad + ", IsBannerLoaded = " + false + ", LoadBannerAgain!");
            }
        }
        if (best is null) return;

        Debug.Log("AdSdk Refresh banner!");
        if (best.ToString() != (currentBanner?.ToString() ?? ""))
        {
            Debug.Log("AdSdk Hide Current banner!");
            currentBanner?.HideBanner();
            currentBanner = null;
        }
        currentBanner = best;
        best.ShowBanner();
    }

    /// <summary>A rewarded video, without a hook, once more than menuVideoInterval minutes have passed since the last idle or return video.</summary>
    public void ShowSwitchMenuVideo()
    {
        if (RefusedByGate() || !IsAdConfInited()) return;
        var conf = adConfg!;
        if (!conf.showRewardedVideo || WaitsForRating()) return;

        var saved = GameSaveData.Instance?.LoadReadable<string>(LastDTKey);
        if (!string.IsNullOrEmpty(saved))
        {
            // A text that does not read back as a moment counts as absent: lastDT keeps what this run holds.
            if (TryParseLastDT(saved, out var moment)) lastDT = moment;
            else Debug.LogWarning("AdSdk the saved lastDT '" + saved + "' is not a date and time; it is ignored");
        }

        if ((Now - lastDT).TotalMinutes > conf.menuVideoInterval && IsVideoReady())
        {
            lastDT = Now;
            SaveLastDT();
            ShowRewardedVideo(null);
        }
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

    /// <summary>
    /// Moves the app to the background as the phone's activity does, then ends the game, as a desktop player who
    /// chose Exit expects (<see cref="AppExit"/>).
    /// </summary>
    public void SentToBack()
    {
        if (activity is not null && JavaBridge.IsAvailable) activity.Call("moveTaskToBack", true);
        else Debug.Log(NoActivityLine);
        AppExit.Leave();
    }

    internal const string NoActivityLine = "AdSdk SentToBack: no activity to move to the background";

    /// <summary>Opens the More list through the UI root.</summary>
    public void ShowMore() => UIControl.gUIControl?.ShowMore();

    /// <summary>Opens the game's page in the store.</summary>
    public void ShowRate() => Application.OpenURL(StoreUrlPrefix + Application.Identifier);

    /// <summary>Banners and interstitials wait for a rating when "ad_after_rate" is 1 and the player has not rated.</summary>
    private bool WaitsForRating() => adAfterRate == 1 && !(RateController.Instance?.rated ?? false);

    private AdBase? PickInterstitial() => WeightedPick(ad => ad.IsInterstitalLoaded(), ad => ad.priorityInterstitial,
        (ad, loaded, total) => "AdSdk ad = " + ad + ", IsInterstitalLoaded = " + loaded + ", InterstitalPriority = "
            + ad.priorityInterstitial + ", total = " + total);

    private AdBase? PickVideo() => WeightedPick(ad => ad.IsVideoLoaded(), ad => ad.priorityVideo,
        (ad, loaded, total) => "AdSdk ad = " + ad + ", IsVideoLoaded = " + loaded + ", priority = " + ad.priorityVideo + ", total = " + total);

    /// <summary>
    /// A loaded adapter chosen with probability priority ÷ total, walking adList in order with a running total.
    /// Priorities below 1 add nothing, so such an adapter is never chosen and cannot pull the total down.
    /// </summary>
    private AdBase? WeightedPick(Func<AdBase, bool> loaded, Func<AdBase, int> priority, Func<AdBase, bool, int, string> logLine)
    {
        var candidates = new List<(int Total, AdBase Ad)>();
        var total = 0;
        foreach (var ad in adList)
        {
            var isLoaded = loaded(ad);
            if (isLoaded)
            {
                total += Math.Max(0, priority(ad));
                candidates.Add((total, ad));
            }
            Debug.Log(logLine(ad, isLoaded, total));
        }
        var r = total > 0 ? Utils.GetRandomInt(total) : 0;
        foreach (var (runningTotal, ad) in candidates)
            if (runningTotal > r) return ad;
        return null;
    }
}
