using Brickfall.Runtime;
using Brickfall.Save;

namespace Brickfall.Promo;

/// <summary>
/// The fetcher used until the download queue is attached: cached files are found, nothing is downloaded and no
/// callback is ever called, which is how a download that fails on every attempt behaves.
/// </summary>
public sealed class OfflineAssetFetcher : IAssetFetcher
{
    public void DownloadContent(string url, float delay, int retry, Callback<string> callback) => Skipped(url);

    public void DownloadFile(string url, float delay, int retry, Callback<string> callback) => Skipped(url);

    public string GetCachedAssetFilePath(string url) => AssetCache.CachedPathOf(url);

    private static void Skipped(string url) => Debug.Log("SelfAd: no download queue, not fetched: " + url);
}
