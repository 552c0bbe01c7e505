using Brickfall.Ads;
using Brickfall.Platform;
using Brickfall.Runtime;
using Brickfall.Save;

namespace Brickfall.UI;

/// <summary>Shares the game's link on the social network; a successful share is rewarded like a completed video.</summary>
public sealed class FBSdk : Singleton<FBSdk>
{
    public bool shareSuccess { get; private set; }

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

    public void ShareOnSuccess(string msg)
    {
        shareSuccess = true;
        AdSdk.Instance?.UmengOnEvent("FaceBookShare", "Success");
        Engine.Current.Events.Broadcast(AdSdk.MESSAGE_REWARDED_VIDEO_COMPLETE);
    }

    public void ShareOnCancel(string msg) => AdSdk.Instance?.UmengOnEvent("FaceBookShare", "Cancel");

    public void ShareOnError(string msg) => Debug.Log("ShareOnError msg = " + msg);

    public bool TodayShareSuccess() => shareSuccess;

    public void FinishTodayShareTask() => shareSuccess = false;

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
