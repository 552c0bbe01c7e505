using Brickfall.Runtime;

namespace Brickfall.Phone.Analytics;

/// <summary>"install_id.txt" in the data folder: the install's id, made at the first run and kept.</summary>
internal static class InstallIdFile
{
    public const string FileName = "install_id.txt";

    /// <summary>
    /// When the install was made, by the phone's own clock: the moment its id file was written (it is written once).
    /// Null when there is none.
    /// </summary>
    public static DateTimeOffset? WrittenAt(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        return File.Exists(path) ? new DateTimeOffset(File.GetLastWriteTimeUtc(path), TimeSpan.Zero) : null;
    }

    /// <summary>
    /// The id kept in <paramref name="dataDirectory"/>, made and written there when there is none (or none readable):
    /// random, or drawn from <paramref name="seed"/> for a seeded run.
    /// </summary>
    public static string ReadOrCreate(string dataDirectory, int? seed = null)
    {
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            if (File.Exists(path) && Guid.TryParse(File.ReadAllText(path).Trim(), out var kept)) return kept.ToString("D");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Analytics: cannot read {path} ({e.Message}); a new install id is made");
        }
        var id = (seed is { } s ? Seeded(s) : Guid.NewGuid()).ToString("D");
        try
        {
            AtomicFile.Write(path, System.Text.Encoding.UTF8.GetBytes(id + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Analytics: cannot write {path} ({e.Message}); the install id {id} holds for this run only");
        }
        return id;
    }

    /// <summary>A version-4 UUID whose random bits come from the seed.</summary>
    private static Guid Seeded(int seed)
    {
        Span<byte> bytes = stackalloc byte[16];
        new Random(seed).NextBytes(bytes);
        bytes[7] = (byte)((bytes[7] & 0x0F) | 0x40);
        bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80);
        return new Guid(bytes);
    }
}
