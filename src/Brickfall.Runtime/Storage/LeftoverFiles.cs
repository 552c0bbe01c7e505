namespace Brickfall.Runtime;

/// <summary>
/// Removes what writes cut short by a kill or a full disk leave behind: temporary files (".part" of
/// <see cref="AtomicFile"/>, ".tmp" of other writers) older than this run, in the data folder and the folders in it.
/// The preferences' own temporary file is left to the preferences, which may still need it as the newest save.
/// </summary>
public static class LeftoverFiles
{
    public static readonly string[] Suffixes = [AtomicFile.TemporarySuffix, ".tmp"];

    /// <summary>Removes the leftovers in <paramref name="dataDirectory"/> last written before <paramref name="runStarted"/>; returns how many.</summary>
    public static int Sweep(string dataDirectory, DateTime runStarted)
    {
        var removed = 0;
        var keep = Path.GetFullPath(Path.Combine(dataDirectory, PreferencesStore.FileName + ".tmp"));
        IEnumerable<string> files;
        try
        {
            files = Directory.EnumerateFiles(dataDirectory, "*", new EnumerationOptions { RecurseSubdirectories = true, MaxRecursionDepth = 2 })
                .Where(f => Suffixes.Any(s => f.EndsWith(s, StringComparison.Ordinal)) && Path.GetFullPath(f) != keep)
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Cannot look for leftover files in {dataDirectory}: {e.Message}");
            return 0;
        }
        foreach (var file in files)
        {
            try
            {
                if (File.GetLastWriteTimeUtc(file) >= runStarted.ToUniversalTime()) continue;
                File.Delete(file);
                removed++;
                Debug.Log($"Removed the leftover {file}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"Cannot remove the leftover {file}: {e.Message}");
            }
        }
        return removed;
    }
}
