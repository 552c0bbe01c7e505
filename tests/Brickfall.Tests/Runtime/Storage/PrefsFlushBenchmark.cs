/*
 * Times three ways of saving the same store: FlushNow, which waits for the disk, Flush after a
 * change, and Flush with nothing changed. Measure runs each one 200 times and returns sorted
 * times, which Row turns into a line of figures. The order matters: the hand-offs are drained by a
 * timed FlushNow before the unchanged case is measured. At the end the file is compared with the
 * store, key by key.
 */
using System.Diagnostics;
using System.Globalization;
using Brickfall.Runtime;
using Xunit.Abstractions;

namespace Brickfall.Tests.Runtime.Storage;

/// <summary>
/// Prints what a save costs the calling thread, waiting for the disk (FlushNow) versus handing off (Flush).
/// Run with <c>--logger "console;verbosity=detailed"</c> to see the figures; only correctness is asserted.
/// </summary>
public sealed class PrefsFlushBenchmark(ITestOutputHelper output) : IDisposable
{
    private const int Saves = 200;
    private const int Keys = 120;
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void FlushCostOnTheCallingThread()
    {
        using var store = new PreferencesStore(_dir.Path);
        for (int i = 0; i < Keys; i++)
        {
            store.SetString($"level{i:D3}", $"{{\"stars\":{i % 4},\"best\":{i * 37},\"row\":\"{new string('b', 50)}\"}}");
        }

        // Saves the starting data first, so the file has its size and the first timed save does
        // not carry all the new keys.
        Assert.True(store.FlushNow());
        long fileBytes = new FileInfo(store.FilePath).Length;

        double[] waiting = Measure(store, i => Assert.True(store.FlushNow()));
        double[] handOff = Measure(store, _ => store.Flush());
        // The last hand-offs may still be on their way to the disk, so the wait for them is timed
        // apart from the calls.
        long drainStart = Stopwatch.GetTimestamp();
        Assert.True(store.FlushNow());
        double drainMs = Stopwatch.GetElapsedTime(drainStart).TotalMilliseconds;
        double[] unchanged = Measure(store, _ => store.Flush(), change: false);

        output.WriteLine($"{Saves} saves of a {fileBytes / 1024.0:F1} KB prefs.json ({Keys} keys), ms on the calling thread:");
        output.WriteLine(Row("FlushNow (write + fsync + rename)", waiting));
        output.WriteLine(Row("Flush (snapshot + hand-off)", handOff));
        output.WriteLine(Row("Flush with nothing changed", unchanged));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  then FlushNow waited {drainMs:F3} ms for the last hand-off to reach the disk"));

        var onDisk = PrefsFileReader.Read(store.FilePath);
        Assert.Equal(store.Keys, onDisk.Select(e => e.Key));
        Assert.All(onDisk, e => Assert.Equal(store.GetString(e.Key), e.Value));
    }

    /// <summary>
    /// The change is made before the clock starts, so only the flush is timed. Without a change
    /// there would be nothing new to save, which is what change: false measures.
    /// </summary>
    private static double[] Measure(PreferencesStore store, Action<int> flush, bool change = true)
    {
        var times = new double[Saves];
        for (int i = 0; i < Saves; i++)
        {
            if (change)
            {
                store.SetInt("coins", store.GetInt("coins") + 1);
            }

            long start = Stopwatch.GetTimestamp();
            flush(i);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        Array.Sort(times);
        return times;
    }

    /// <summary>
    /// Needs times in ascending order, at least one of them. With 200 times the median is
    /// sorted[100], p95 is sorted[190] and the worst is sorted[199].
    /// </summary>
    private static string Row(string name, double[] sorted) => string.Create(
        CultureInfo.InvariantCulture,
        $"  {name,-36} median {sorted[sorted.Length / 2],8:F3}  p95 {sorted[sorted.Length * 95 / 100],8:F3}  worst {sorted[^1],8:F3}  mean {sorted.Average(),8:F3}");
}
