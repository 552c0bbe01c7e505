using System.Globalization;

namespace Brickfall.Runtime;

/// <summary>
/// The file side of the preferences: <c>prefs.json</c> is only ever replaced whole by renaming a fully
/// written and fsync'ed <c>prefs.json.tmp</c> over it, so it always holds either the old or the new content.
/// </summary>
internal sealed class PrefsFile
{
    public PrefsFile(string directory, string fileName)
    {
        Path = System.IO.Path.Combine(directory, fileName);
        TempPath = Path + ".tmp";
    }

    public string Path { get; }

    public string TempPath { get; }

    /// <summary>Atomically replaces the file with <paramref name="content"/>.</summary>
    public void Replace(ReadOnlySpan<byte> content)
    {
        try
        {
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }

            File.Move(TempPath, Path, overwrite: true);
        }
        catch
        {
            TryDelete(TempPath);
            throw;
        }
    }

    /// <summary>
    /// Reads what the file holds, recovering from damage without losing anything: an unreadable
    /// <c>prefs.json</c> is moved aside under a new <c>.corrupt-</c> name, and a complete temp file left by an
    /// interrupted save is used in its place. <see cref="PrefsLoad.CanSave"/> is false only when a damaged
    /// file could not be moved aside, so that saving would destroy it.
    /// </summary>
    public PrefsLoad Load()
    {
        byte[]? content = TryRead(Path, out string? readError);
        if (content is not null && PrefsJson.TryParse(content, out var entries))
        {
            // A leftover temp file is a save that never finished; the intact file is the truth.
            TryDelete(TempPath);
            return new PrefsLoad(entries, CanSave: true);
        }

        bool damaged = content is not null || readError is not null;
        string? asidePath = null;
        if (damaged)
        {
            asidePath = MoveAside(Path);
            if (asidePath is null)
            {
                Debug.LogError($"Preferences file {Path} is unreadable ({readError ?? "not a JSON object"}) and could not be moved aside; " +
                    "it is left untouched and preferences will not be saved this session.");
                return new PrefsLoad([], CanSave: false);
            }
        }

        bool recovered = TryRecoverTemp(out entries);
        if (damaged)
        {
            string outcome = recovered ? $"restored the values of the last interrupted save from {TempPath}" : "starting with empty preferences";
            Debug.LogError($"Preferences file {Path} was unreadable ({readError ?? "not a JSON object"}); kept it as {asidePath}; {outcome}.");
        }
        else if (recovered)
        {
            Debug.LogWarning($"Preferences restored from an interrupted save ({TempPath}).");
        }

        return new PrefsLoad(entries, CanSave: true);
    }

    private bool TryRecoverTemp(out List<KeyValuePair<string, string>> entries)
    {
        byte[]? content = TryRead(TempPath, out _);
        if (content is not null && PrefsJson.TryParse(content, out entries))
        {
            try
            {
                File.Move(TempPath, Path, overwrite: false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Still usable from memory; the next save writes prefs.json anyway.
            }

            return true;
        }

        // A torn temp file is only half of a save; the complete old file (or its aside copy) has everything.
        TryDelete(TempPath);
        entries = [];
        return false;
    }

    /// <summary>Renames a damaged file to <c>name.corrupt-yyyyMMdd-HHmmss[-n]</c>, never replacing an earlier copy.</summary>
    private static string? MoveAside(string path)
    {
        string stem = path + ".corrupt-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int attempt = 0; attempt < 1000; attempt++)
        {
            string candidate = attempt == 0 ? stem : string.Create(CultureInfo.InvariantCulture, $"{stem}-{attempt}");
            if (File.Exists(candidate) || Directory.Exists(candidate))
            {
                continue;
            }

            try
            {
                File.Move(path, candidate, overwrite: false);
                return candidate;
            }
            catch (IOException) when (File.Exists(candidate))
            {
                // Lost a race for this name; try the next one.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }

        return null;
    }

    private static byte[]? TryRead(string path, out string? error)
    {
        error = null;
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Harmless: a stale temp file is ignored or replaced by the next save.
        }
    }
}
