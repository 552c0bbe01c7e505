using Tavrik;

namespace Brickfall.Promo;

/// <summary>Where the download queue keeps a URL's file: the data directory, "/", the MD5 of the URL text.</summary>
public static class AssetCache
{
    public static string PathOf(string url) => Utils.GetDataPath() + "/" + Utils.Md5Sum(url);

    /// <summary>The cache file's full path when it exists, else the empty string.</summary>
    public static string CachedPathOf(string url)
    {
        var path = PathOf(url);
        return File.Exists(path) ? path : "";
    }
}
