using System.Text.Json;

namespace Brickfall.Simulator;

/// <summary>
/// counts.json: a run's counts per day, name, network and kind, in that order, indented. Two runs of one seed and one
/// set of settings write the same bytes, whichever way their sessions were played.
/// </summary>
public static class CountsFile
{
    public const string FileName = "counts.json";
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    public static byte[] Bytes(IReadOnlyList<DayCount> counts) => JsonSerializer.SerializeToUtf8Bytes(DayCount.Sorted(counts), Indented);

    /// <summary>Writes the file into <paramref name="folder"/>; returns its path.</summary>
    public static async Task<string> WriteAsync(string folder, IReadOnlyList<DayCount> counts, CancellationToken token = default)
    {
        var path = Path.Combine(folder, FileName);
        await File.WriteAllBytesAsync(path, Bytes(counts), token);
        return path;
    }
}
