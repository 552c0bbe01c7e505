using Brickfall.Ads;
using Brickfall.Platform;
using Brickfall.Runtime;
using Brickfall.Save;

namespace Brickfall.UI;

/// <summary>
/// Shares the game's link on the social network. The first successful share of a day is rewarded like a completed
/// video; the day of that share is saved, so a relaunch does not pay again.
/// </summary>
public sealed class FBSdk : Singleton<FBSdk>
{
    /// <summary>Preferences key of the local day ("yyyy-MM-dd") whose share was rewarded.</summary>
    public const string ShareDayKey = "ShareTaskDay";

    /// <summary>A share has been rewarded today.</summary>
    public bool shareSuccess => TodayShareSuccess();

    /// <summary>Initialises the social SDK once, without callbacks.</summary>
    public void Init()
    {
        if (!IsInitialized()) SocialShare.Init();
    }

    public bool IsInitialized() => SocialShare.IsInitialized;

    /// <summary>Shares the online link (or the built-in one); the share button's action.</summary>
    public void Share()
    {
        var url = AdSdk.Instance?.GetFbShareUrl() ?? AdSdk.BuiltInShareUrl;
        SocialShare.ShareLink(url, "", "", null, OnShareResult);
        AdSdk.Instance?.UmengOnEvent("FaceBookShare", "Enter");
    }

    /// <summary>Reports the share; only the first successful share of the day pays the gift.</summary>
    public void ShareOnSuccess(string msg)
    {
        AdSdk.Instance?.UmengOnEvent("FaceBookShare", "Success");
        if (TodayShareSuccess())
        {
            Debug.Log("FBSdk today's share was rewarded already");
            return;
        }
        _rewardedDay = Today;
        GameSaveData.Instance?.Save(ShareDayKey, _rewardedDay);
        Engine.Current.Events.Broadcast(AdSdk.MESSAGE_REWARDED_VIDEO_COMPLETE);
    }

    public void ShareOnCancel(string msg) => AdSdk.Instance?.UmengOnEvent("FaceBookShare", "Cancel");

    public void ShareOnError(string msg) => Debug.Log("ShareOnError msg = " + msg);

    /// <summary>Today's share has been rewarded.</summary>
    public bool TodayShareSuccess() => RewardedDay == Today;

    /// <summary>Forgets today's share, so the next successful one pays again.</summary>
    public void FinishTodayShareTask()
    {
        _rewardedDay = "";
        if (PlayerPrefs.DeleteKey(ShareDayKey)) PlayerPrefs.Save();
    }

    // Read from the preferences once per run; the options dialog asks every frame.
    private string? _rewardedDay;

    private string RewardedDay => _rewardedDay ??=
        GameSaveData.Instance?.Exist(ShareDayKey) == true ? GameSaveData.Instance.LoadReadable<string>(ShareDayKey) ?? "" : "";

    private static string Today => AdSdk.Clock.GetLocalNow().ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    private void OnShareResult(ShareLinkResult result)
    {
        if (!string.IsNullOrEmpty(result.Error))
        {
            Debug.Log("FB.ShareLink result.Error: " + result.Error);
            ShareOnError("ShareLink error!");
        }
        else if (!result.Cancelled)
        {
            Debug.Log("FB.ShareLink success!");
            ShareOnSuccess("ShareLink success!");
        }
        else
        {
            Debug.Log("FB.ShareLink result.Cancelled: " + result.Cancelled);
            ShareOnCancel("ShareLink cancelled!");
        }
    }
}
