namespace Brickfall.Runtime;

/// <summary>
/// Writes a file so that a crash or kill at any instant leaves either the earlier file (or none) or the complete new
/// one under its name: the bytes go to a temporary name beside it, are forced to disk, then renamed over the target.
/// </summary>
public static class AtomicFile
{
    public const string TemporarySuffix = ".part";

    public static void Write(string fullPath, byte[] content)
    {
        var temporary = fullPath + TemporarySuffix;
        try
        {
            // One write of the whole content: a buffer of its own would only be copied through.
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, fullPath, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
