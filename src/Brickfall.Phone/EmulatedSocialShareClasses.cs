using Brickfall.Runtime;

namespace Brickfall.Phone;

/// <summary>The social SDK's entry class: static "sdkInitialize"(activity) and "isInitialized"().</summary>
internal sealed class EmulatedSocialSdkClass() : EmulatedJavaClass("com.facebook.FacebookSdk")
{
    public static bool Initialized { get => InitializedNow.Value; set => InitializedNow.Value = value; }
    private static readonly RunLocal<bool> InitializedNow = new("EmulatedSocialSdkClass.InitializedNow", false);

    public override bool TryCallStatic(string method, object?[] args, out object? result)
    {
        result = null;
        switch (method, args)
        {
            case ("sdkInitialize", [EmulatedJavaObject]):
                if (!Initialized) Debug.Log("Phone: social SDK initialised");
                Initialized = true;
                return true;
            case ("isInitialized", []):
                result = Initialized;
                return true;
            default:
                return false;
        }
    }
}

/// <summary>
/// The social SDK's share dialog: static "show"(activity, link, title, description, picture, result handler). The
/// handler is called once with (error, cancelled): at once with an error when the SDK is not initialised or the link
/// is not an http(s) address, otherwise when the player closes the share sheet.
/// </summary>
internal sealed class EmulatedShareDialogClass() : EmulatedJavaClass("com.facebook.share.widget.ShareDialog")
{
    public override bool TryCallStatic(string method, object?[] args, out object? result)
    {
        result = null;
        if (method != "show" || args is not [EmulatedJavaObject, string link, _, _, _, Action<string?, bool> onResult])
            return false;
        if (!EmulatedSocialSdkClass.Initialized) onResult("The social SDK is not initialised", false);
        else if (!IsWebLink(link)) onResult("Not a link that can be shared: '" + link + "'", false);
        else ShareSheet.Open(link, onResult);
        return true;
    }

    private static bool IsWebLink(string link) =>
        Uri.TryCreate(link, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https";
}
