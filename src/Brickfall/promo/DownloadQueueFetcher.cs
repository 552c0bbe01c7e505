using Brickfall.Save;

namespace Brickfall.Promo;

/// <summary>The catalogue's fetches through the game's one download queue, <see cref="AssetDownloader"/>.</summary>
public sealed class DownloadQueueFetcher : IAssetFetcher
{
    public void DownloadContent(string url, float delay, int retry, Callback<string> callback) =>
        AssetDownloader.Instance?.DownloadContent(url, delay, retry, callback);

    public void DownloadFile(string url, float delay, int retry, Callback<string> callback) =>
        AssetDownloader.Instance?.DownloadFile(url, delay, retry, callback);

    public string GetCachedAssetFilePath(string url) => AssetDownloader.Instance?.GetCachedAssetFilePath(url) ?? AssetCache.CachedPathOf(url);
}
