using System.Collections;
using System.Globalization;
using Brickfall.Platform;
using Brickfall.Runtime;
using Brickfall.Save;

namespace Brickfall.Ads;

// How adapter events reach the game, and what a pause and a return do.
public sealed partial class AdSdk
{
    public const string LastDTKey = "lastDT";

    // A fixed text form with every tick, so a saved moment reads back as exactly the same moment.
    private const string LastDTFormat = "yyyy-MM-dd'T'HH:mm:ss.fffffff";

    /// <summary>The event sink of every adapter: the facade reacts one frame later, never where the event arrives.</summary>
    public void OnAdEvent(AdBase ad, AdBase.AdEvent adEvent) => StartCoroutine(FireEvent(ad, adEvent));

    public IEnumerator FireEvent(AdBase ad, AdBase.AdEvent adEvent)
    {
        yield return null;
        switch (adEvent)
        {
            case AdBase.AdEvent.banner_loaded:
            case AdBase.AdEvent.interstitial_closed:
                DoShowBanner();
                break;
            case AdBase.AdEvent.rewardvideo_finished:
                // One show pays once, however many adapters report its completion.
                if (!videoRewardDue)
                {
                    Debug.Log("AdSdk rewardvideo_finished of " + ad + " for no unpaid video: ignored");
                    break;
                }
                videoRewardDue = false;
                var callback = rewardedVideoFinishCallback;
                // Cleared before it runs, so a hook that starts the next video keeps that video's own hook.
                rewardedVideoFinishCallback = null;
                if (callback is not null) callback();
                else Engine.Current.Events.Broadcast(MESSAGE_REWARDED_VIDEO_COMPLETE);
                DoShowBanner();
                break;
        }
    }

    // The pause reported while one of our own full-screen ads opened: the game stays on screen underneath it.
    private bool _inOwnFullScreenAd;
    // The player left the app (or the window) since the last return.
    private bool _away;

    /// <summary>
    /// Called by the UI root when the app is paused. The pause a full-screen ad of ours reports when it opens is no
    /// leaving: the time in the ad never counts as time away.
    /// </summary>
    public void OnPause()
    {
        ReportToAgent("onPause", activity);
        if (AdScreen.IsUp && !_inOwnFullScreenAd && !_away)
        {
            _inOwnFullScreenAd = true;
            return;
        }
        _away = true;
        pauseDT = Now;
    }

    /// <summary>
    /// Called by the UI root when the app is resumed. After at least menuVideoInterval minutes away, a rewarded
    /// video (its gift comes through the named event) or, with none loaded, an interstitial. The resume of one of our
    /// own ads closing is no return.
    /// </summary>
    public void OnResume()
    {
        ReportToAgent("onResume", activity);
        if (_inOwnFullScreenAd && !AdScreen.IsUp)
        {
            _inOwnFullScreenAd = false;
            if (!_away) return;
        }
        _away = false;
        if (adConfg is null) return;
        var minutes = (Now - pauseDT).TotalMinutes;
        if (minutes < adConfg.menuVideoInterval) return;
        Debug.Log("AdSdk OnResume ts.TotalMinutes: " + minutes.ToString(CultureInfo.InvariantCulture) + ", ready to play video!");
        if (IsVideoReady())
        {
            lastDT = Now;
            SaveLastDT();
            ShowRewardedVideo(null);
        }
        else
        {
            ShowInterstitial();
        }
    }

    /// <summary>The text under which <paramref name="moment"/> is saved.</summary>
    public static string FormatLastDT(DateTime moment) => moment.ToString(LastDTFormat, CultureInfo.InvariantCulture);

    /// <summary>Reads a saved moment back; false for text that is not one.</summary>
    public static bool TryParseLastDT(string? text, out DateTime moment) =>
        DateTime.TryParseExact(text, LastDTFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out moment);

    private void SaveLastDT() => GameSaveData.Instance?.Save(LastDTKey, FormatLastDT(lastDT));
}
