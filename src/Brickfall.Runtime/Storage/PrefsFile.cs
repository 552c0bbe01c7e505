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

        DirectorySync.Flush(Folder);
    }

    private string Folder => System.IO.Path.GetDirectoryName(Path)!;

    /// <summary>
    /// Reads what the file holds, recovering from damage without losing anything. A complete temp file is the newest
    /// save (it is only ever renamed over <c>prefs.json</c>), so it wins; a torn one is dropped. A <c>prefs.json</c>
    /// that is not one whole JSON object is moved aside under a new <c>.corrupt-</c> name, and every record that can
    /// still be read from it is kept; a damaged record is kept under its key + ".corrupt". A file that exists but
    /// cannot be read throws <see cref="PrefsUnreadableException"/>. <see cref="PrefsLoad.CanSave"/> is false only when
    /// a damaged file could not be moved aside, so that saving would destroy it.
    /// </summary>
    public PrefsLoad Load()
    {
        byte[]? content = TryRead(Path, out string? readError);
        if (readError is not null) throw new PrefsUnreadableException(Path, readError);

        if (TryUseTemp(content) is { } fromTemp) return fromTemp;
        if (content is null) return new PrefsLoad([], CanSave: true);

        var salvage = PrefsSalvage.Read(content);
        var entries = salvage.Entries;
        if (!salvage.Whole)
        {
            string? asidePath = MoveAside(Path);
            if (asidePath is null)
            {
                Debug.LogError($"Preferences file {Path} is damaged (not one whole JSON object) and could not be moved aside; " +
                    "it is left untouched and preferences will not be saved this session.");
                return new PrefsLoad(entries, CanSave: false);
            }

            Debug.LogError($"Preferences file {Path} was damaged (not one whole JSON object); kept it as {asidePath}; " +
                (entries.Count == 0 ? "starting with empty preferences." : $"{entries.Count} readable records kept."));
        }

        if (salvage.InvalidBytes > 0 && salvage.Damaged.Count == 0)
        {
            Debug.LogWarning($"Preferences file {Path} holds {salvage.InvalidBytes} bytes that are not UTF-8 outside every record; they are dropped.");
        }

        foreach (var key in salvage.Duplicates)
        {
            Debug.LogWarning($"Preferences file {Path} holds the key '{key}' more than once; the last value is used.");
        }

        foreach (var (key, text, reason) in salvage.Damaged)
        {
            string aside = key + ".corrupt";
            for (int n = 1; entries.Exists(e => e.Key == aside); n++)
            {
                aside = key + ".corrupt." + n.ToString(CultureInfo.InvariantCulture);
            }

            entries.RemoveAll(e => e.Key == key);
            entries.Add(new(aside, text));
            Debug.LogError($"Saved data under '{key}' in {Path} could not be read ({reason}); its text was kept under '{aside}' and defaults are used.");
        }

        return new PrefsLoad(entries, CanSave: true) { Changed = !salvage.Whole || salvage.Damaged.Count > 0 || salvage.InvalidBytes > 0 };
    }

    /// <summary>Takes a complete temp file as the newest state, or drops a torn one; null when there is none to use.</summary>
    private PrefsLoad? TryUseTemp(byte[]? mainContent)
    {
        byte[]? temp = TryRead(TempPath, out _);
        if (temp is null) return null;
        if (!PrefsJson.TryParse(temp, out var entries))
        {
            TryDelete(TempPath);
            Debug.LogWarning($"Discarded {TempPath}: a save cut off while it was written; {Path} holds the save before it.");
            return null;
        }

        if (mainContent is not null && !PrefsJson.TryParse(mainContent, out _))
        {
            string? asidePath = MoveAside(Path);
            Debug.LogError($"Preferences file {Path} was unreadable; kept it as {asidePath ?? "(could not be moved)"}; " +
                $"restored the values of the last interrupted save from {TempPath}.");
        }
        else
        {
            Debug.LogWarning($"Preferences restored from {TempPath}: a complete save that was stopped before it replaced {Path}.");
        }

        try
        {
            File.Move(TempPath, Path, overwrite: true);
            DirectorySync.Flush(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Still usable from memory; the next save writes prefs.json anyway.
        }

        return new PrefsLoad(entries, CanSave: true);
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
