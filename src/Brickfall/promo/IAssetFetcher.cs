using Brickfall.Save;

namespace Brickfall.Promo;

/// <summary>
/// What the catalogue asks of the download queue: the catalogue text, picture files into the file cache, and
/// whether a URL is cached already. The queue itself stands behind this, so the catalogue can be read from a
/// fixture as well as from the network.
/// </summary>
public interface IAssetFetcher
{
    /// <summary>Fetches the body of <paramref name="url"/> as text; <paramref name="callback"/> only on success.</summary>
    void DownloadContent(string url, float delay, int retry, Callback<string> callback);

    /// <summary>Stores the body of <paramref name="url"/> in the file cache; <paramref name="callback"/> gets the file's full path, only on success.</summary>
    void DownloadFile(string url, float delay, int retry, Callback<string> callback);

    /// <summary>The full path of the cache file of <paramref name="url"/> when it exists, else the empty string.</summary>
    string GetCachedAssetFilePath(string url);
}
