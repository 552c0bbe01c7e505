namespace Brickfall.Runtime;

/// <summary>Facts about the running app and the few things it can ask of the system.</summary>
public static class Application
{
    public const string Identifier = "com.brickfall.game";
    public const string ProductName = "Brickfall";

    private static readonly RunLocal<string?> DataPath = new("Application.PersistentDataPath", (string?)null);
    // The user's data folder is the same for every run; finding it creates it, so that is done once.
    private static readonly Lazy<string> UserDataPath = new(DefaultDataPath);
    private static readonly RunLocal<AppPlatform> CurrentPlatform = new("Application.Platform", AppPlatform.Phone);
    private static readonly RunLocal<string> StreamingAssets = new("Application.StreamingAssetsPath", Path.Combine(AppContext.BaseDirectory, "StreamingAssets"));
    private static readonly RunLocal<IUrlOpener> Opener = new("Application.UrlOpener", new SystemUrlOpener());

    public static AppPlatform Platform
    {
        get => CurrentPlatform.Value;
        set => CurrentPlatform.Value = value;
    }

    /// <summary>Where saves, caches and the log live: the user's data folder for the app unless set at start-up.</summary>
    public static string PersistentDataPath
    {
        get => DataPath.Value ?? UserDataPath.Value;
        set => DataPath.Value = value;
    }

    /// <summary>Files shipped next to the executable (sounds, fonts).</summary>
    public static string StreamingAssetsPath
    {
        get => StreamingAssets.Value;
        set => StreamingAssets.Value = value;
    }

    public static IUrlOpener UrlOpener
    {
        get => Opener.Value;
        set => Opener.Value = value;
    }

    /// <summary>The frame rate the window aims for.</summary>
    public static int TargetFrameRate
    {
        get => Engine.Current.TargetFrameRate;
        set => Engine.Current.TargetFrameRate = value;
    }

    public static string DefaultDataPath() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), Identifier);

    /// <summary>Opens a link. Only http, https and market links are handed to the system; anything else is refused with a log line.</summary>
    public static bool OpenURL(string? url)
    {
        if (!IsAllowedUrl(url))
        {
            Debug.LogWarning($"OpenURL refused a link that is not http, https or market: '{url}'");
            return false;
        }
        UrlOpener.Open(url!);
        return true;
    }

    public static bool IsAllowedUrl(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        return uri.Scheme is "http" or "https" or "market";
    }

    /// <summary>Ends the frame loop after the current frame.</summary>
    public static void Quit()
    {
        if (Engine.HasCurrent) Engine.Current.RequestQuit();
    }
}
