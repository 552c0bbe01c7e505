using Brickfall.Runtime;

namespace Brickfall.Promo;

/// <summary>One icon of the catalogue: its file name, where it is (download URL, then the cached file), its weight and the app it stands for.</summary>
public sealed class SelfAdIconData
{
    public const string AD_ICON_DOWNLOAD_COMPLETED = "AD_ICON_DOWNLOAD_COMPLETED";

    private const float DownloadDelay = 0.2f;

    private readonly IAssetFetcher _fetcher;

    public string icon;
    /// <summary>First the download URL; the cached file's full path once it is on disk.</summary>
    public string iconUrl;
    public int priority;
    /// <summary>The app this icon stands for; empty for an icon of no particular app.</summary>
    public string id;

    public SelfAdIconData(IAssetFetcher fetcher, string icon, string iconUrl, int priority, string id)
    {
        _fetcher = fetcher;
        this.icon = icon;
        this.iconUrl = iconUrl;
        this.priority = priority;
        this.id = id;
    }

    public bool isLoaded { get; private set; }

    public bool IsLoaded() => isLoaded;

    /// <summary>Takes the cached file when there is one (no event); otherwise queues the download, announced when it is stored.</summary>
    public void FetchPicture()
    {
        var cached = _fetcher.GetCachedAssetFilePath(iconUrl);
        if (cached.Length > 0)
        {
            iconUrl = cached;
            isLoaded = true;
            return;
        }
        var url = iconUrl;
        _fetcher.DownloadFile(url, DownloadDelay, 1, path =>
        {
            Debug.Log("FetchPicture _picture = " + url + ", localSavePath = " + path);
            iconUrl = path;
            isLoaded = true;
            if (Engine.HasCurrent) Engine.Current.Events.Broadcast(AD_ICON_DOWNLOAD_COMPLETED, this);
        });
    }

    public override string ToString() =>
        "SelfAdIconData id: " + id + ", iconUrl: " + iconUrl + ", isLoaded: " + (isLoaded ? "True" : "False") + ", priority: " + priority;
}
