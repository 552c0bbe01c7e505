using Brickfall.Runtime;

namespace Brickfall.Platform;

/// <summary>
/// Loads a local picture given as a "file:///" URL, in the manner of the engine's web loader: poll
/// <see cref="IsDone"/>, then read <see cref="Error"/> (empty on success) and <see cref="Texture"/>.
/// Only PNG and JPEG files inside the persistent data directory are loaded, since the pictures shown are
/// the download cache's and a name that comes from the network must not reach other files.
/// The file's header is read at once, so the load is done when it has started.
/// </summary>
public sealed class PictureLoad
{
    public const string FileUrlPrefix = "file:///";

    public PictureLoad(string url)
    {
        Url = url;
        (Texture, Error) = Load(url);
    }

    public string Url { get; }
    public bool IsDone => true;
    public string Error { get; }
    public Texture? Texture { get; }

    /// <summary>The file path of a "file:///" URL: a plain absolute path after the prefix is kept as it is.</summary>
    public static string? ToFilePath(string url)
    {
        if (!url.StartsWith(FileUrlPrefix, StringComparison.OrdinalIgnoreCase)) return null;
        var rest = url[FileUrlPrefix.Length..];
        if (rest.Length == 0) return null;
        return Path.IsPathRooted(rest) ? rest : "/" + rest;
    }

    private static (Texture?, string) Load(string url)
    {
        var path = ToFilePath(url);
        if (path is null) return (null, $"not a local file URL: {url}");
        if (!DataDirectory.TryResolve(path, out var full)) return (null, $"refused a picture outside the data directory: {url}");
        try
        {
            using var stream = File.OpenRead(full);
            return PictureHeader.TryReadSize(stream, out var width, out var height)
                ? (new Texture(full, width, height), "")
                : (null, $"not a PNG or JPEG picture: {url}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"cannot read {url}: {e.Message}");
        }
    }
}
