using System.Collections.Concurrent;
using Brickfall.Runtime;
using Tavrik;

namespace Brickfall.Promo;

/// <summary>
/// Where the download queue keeps a URL's file: the data directory, "/", the MD5 of the URL text. The files are
/// pictures; one that does not decode as a PNG or JPEG (an earlier run behind a captive portal, a damaged disk) is
/// removed when it is asked for, so that it is fetched again instead of being used as it is for good.
/// </summary>
public static class AssetCache
{
    // Files checked in this run, with the length and time they had then: a good cache is read once per run, not on
    // every look-up.
    private static readonly ConcurrentDictionary<string, (long Length, DateTime Written)> Checked = new(StringComparer.Ordinal);

    public static string PathOf(string url) => Utils.GetDataPath() + "/" + Utils.Md5Sum(url);

    /// <summary>The cache file's full path when it exists and holds a whole picture, else the empty string.</summary>
    public static string CachedPathOf(string url) => Usable(PathOf(url), url);

    /// <summary>
    /// <paramref name="path"/> when a whole picture is there; otherwise "" (and a file that is not one is removed
    /// with a warning naming <paramref name="url"/>).
    /// </summary>
    public static string Usable(string path, string url)
    {
        var file = new FileInfo(path);
        if (!file.Exists) return "";
        if (Checked.TryGetValue(path, out var seen) && seen == (file.Length, file.LastWriteTimeUtc)) return path;
        if (PictureFile.FileRefusal(path) is { } refusal)
        {
            Debug.LogWarning($"AssetDownloader removed the cached file of url: {url} ({refusal}); it is fetched again when asked for");
            Checked.TryRemove(path, out _);
            TryDelete(path);
            return "";
        }
        MarkGood(path);
        return path;
    }

    /// <summary>
    /// Notes that the file at <paramref name="path"/> was checked as it was written, with the length and time read when
    /// it was written (a download's transfer reads them on its own thread, so that no frame waits for the disk).
    /// </summary>
    public static void MarkGood(string path, (long Length, DateTime Written) asWritten) => Checked[path] = asWritten;

    /// <summary>Notes that the file at <paramref name="path"/> was checked as it was written.</summary>
    public static void MarkGood(string path)
    {
        var file = new FileInfo(path);
        if (file.Exists) Checked[path] = (file.Length, file.LastWriteTimeUtc);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"AssetDownloader cannot remove {path}: {e.Message}");
        }
    }
}
