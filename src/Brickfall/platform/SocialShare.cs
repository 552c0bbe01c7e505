namespace Brickfall.Platform;

/// <summary>What the social SDK says about one share: an error text (empty when none) and whether it was cancelled.</summary>
public sealed record ShareLinkResult(string Error, bool Cancelled);

/// <summary>
/// The social SDK that shares a link, reached through the Java bridge. Without the bridge it is never initialised
/// and a share ends at once with an error result.
/// </summary>
public static class SocialShare
{
    private const string SdkClass = "com.facebook.FacebookSdk";
    private const string ShareDialogClass = "com.facebook.share.widget.ShareDialog";
    private const string PlayerClass = "com.unity3d.player.UnityPlayer";

    public static bool IsInitialized => JavaBridge.IsAvailable && new JavaClass(SdkClass).CallStatic<bool>("isInitialized");

    public static void Init()
    {
        if (!JavaBridge.IsAvailable) return;
        new JavaClass(SdkClass).CallStatic("sdkInitialize", CurrentActivity());
    }

    /// <summary>Shares <paramref name="link"/>; <paramref name="onResult"/> runs once, on the main thread.</summary>
    public static void ShareLink(string link, string title, string description, string? picture, Action<ShareLinkResult> onResult)
    {
        if (!JavaBridge.IsAvailable)
        {
            onResult(new ShareLinkResult("No social SDK on this device", false));
            return;
        }
        Action<string?, bool> handler = (error, cancelled) => onResult(new ShareLinkResult(error ?? "", cancelled));
        new JavaClass(ShareDialogClass).CallStatic("show", CurrentActivity(), link, title, description, picture, handler);
    }

    private static JavaObject? CurrentActivity() => new JavaClass(PlayerClass).GetStatic<JavaObject>("currentActivity");
}
