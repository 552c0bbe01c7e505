namespace Brickfall.Promo;

/// <summary>One promotion picture of an app: its file name, where it is (download URL, then the cached file) and its weight.</summary>
public sealed class SelfAdUnitAsset
{
    private const float DownloadDelay = 2.5f;

    private readonly IAssetFetcher _fetcher;

    public string assetName;
    /// <summary>First the download URL; the cached file's full path once it is on disk.</summary>
    public string assetUrl;
    public int priority;

    public SelfAdUnitAsset(IAssetFetcher fetcher, string assetName, string assetUrl, int priority)
    {
        _fetcher = fetcher;
        this.assetName = assetName;
        this.assetUrl = assetUrl;
        this.priority = priority;
    }

    public bool isLoaded { get; private set; }

    /// <summary>Takes the cached file when there is one; otherwise queues the download.</summary>
    public void FetchPicture()
    {
        var cached = _fetcher.GetCachedAssetFilePath(assetUrl);
        if (cached.Length > 0)
        {
            assetUrl = cached;
            isLoaded = true;
            return;
        }
        _fetcher.DownloadFile(assetUrl, DownloadDelay, 1, path =>
        {
            assetUrl = path;
            isLoaded = true;
        });
    }
}
