using Brickfall.Platform;
using Brickfall.Runtime;

namespace Tavrik;

/// <summary>
/// Files in the persistent data directory. A relative path counts from that directory; a path that leads
/// outside it is refused with a log line, so that a name taken from a download cannot reach other files.
/// </summary>
public static partial class Utils
{
    public static string GetDataPath() => Application.PersistentDataPath;

    /// <summary>
    /// Writes the bytes as the whole file, creating its folder first. The write is atomic: a reader (or a later
    /// launch after a kill) sees the earlier file or the complete new one, never a part. A refused path or a failing
    /// write throws.
    /// </summary>
    public static void CreateFile(string filePath, byte[] content) => AtomicFile.Write(PrepareFile(filePath), content);

    /// <summary>
    /// The first half of <see cref="CreateFile"/>: logs, refuses a path outside the data directory (throws), creates the
    /// folder and returns the full path, for a writer that puts the bytes there elsewhere (the download thread).
    /// </summary>
    public static string PrepareFile(string filePath)
    {
        var full = ResolveFile(filePath, out var fullFolder);
        CreateFolder(fullFolder);
        return full;
    }

    /// <summary>
    /// What <see cref="PrepareFile"/> does short of creating the folder, for a writer that makes the folder itself on
    /// its own thread (a download's transfer): logs, refuses a path outside the data directory, and gives the full path.
    /// </summary>
    public static string ResolveFile(string filePath) => ResolveFile(filePath, out _);

    private static string ResolveFile(string filePath, out string fullFolder)
    {
        Debug.Log("CreateFile file path = " + filePath);
        var slash = filePath.LastIndexOfAny(['/', Path.DirectorySeparatorChar]);
        var folder = slash >= 0 ? filePath[..slash] : GetDataPath();
        Debug.Log("CreateFile folder = " + folder);
        if (!DataDirectory.TryResolve(filePath, out var full) || !DataDirectory.TryResolve(folder, out fullFolder))
        {
            Refused("CreateFile", filePath);
            throw new UnauthorizedAccessException($"CreateFile refused a path outside the data directory: {filePath}");
        }
        return full;
    }

    /// <summary>Creates the folder and any missing parents.</summary>
    public static void CreateFolder(string path)
    {
        if (!DataDirectory.TryResolve(path, out var full)) { Refused("CreateFolder", path); return; }
        Directory.CreateDirectory(full);
    }

    public static bool isFileExists(string path)
    {
        if (!DataDirectory.TryResolve(path, out var full)) { Refused("isFileExists", path); return false; }
        return File.Exists(full);
    }

    public static void DeleteFile(string fileName)
    {
        if (!DataDirectory.TryResolve(fileName, out var full)) { Refused("DeleteFile", fileName); return; }
        if (File.Exists(full)) File.Delete(full);
    }

    /// <summary>Copies the file; an existing target is kept and the copy fails with a log line.</summary>
    public static void CopyFile(string fromPath, string toPath)
    {
        if (!DataDirectory.TryResolve(fromPath, out var from)) { Refused("CopyFile", fromPath); return; }
        if (!DataDirectory.TryResolve(toPath, out var to)) { Refused("CopyFile", toPath); return; }
        try { File.Copy(from, to, overwrite: false); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"CopyFile failed from {fromPath} to {toPath}: {e.Message}");
        }
    }

    private static void Refused(string operation, string path) =>
        Debug.LogError($"{operation} refused a path outside the data directory: {path}");
}
