/*
 * Times three ways of writing the same formatted line: Debug.Log with its file kept open, a
 * StreamWriter that flushes per line, and File.AppendAllText. Measure calls each writer in a loop
 * and returns sorted times, from which Row prints median, 99th percentile and worst. The timings
 * are only printed, since they depend on the machine; the assertions look at what Debug.Log left
 * in its file.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Brickfall.Runtime;
using Brickfall.Tests.Runtime.Storage;
using Brickfall.Tests.Support;
using Xunit.Abstractions;
using Debug = Brickfall.Runtime.Debug;

namespace Brickfall.Tests.Runtime.Logging;

/// <summary>
/// Prints what one logged line costs the caller with the file kept open, against reopening the file per line.
/// Run with <c>--logger "console;verbosity=detailed"</c> to see the figures; only correctness is asserted.
/// </summary>
[Collection(DebugOutputCollection.Name)]
public sealed class LogWriteBenchmark(ITestOutputHelper output) : IDisposable
{
    private readonly TestRun _run = new("LogWriteBenchmark");
    private const int Lines = 2000;
    private const int WarmUp = 20;
    private readonly TempDirectory _dir = new();

    /// <summary>
    /// The log lets go of the directory before it is deleted.
    /// </summary>
    public void Dispose()
    {
        Debug.Configure(null);
        Debug.EchoToConsole = true;
        _dir.Dispose();
        _run.Dispose();
    }

    [Fact]
    public void CostOfOneLine()
    {
        Debug.EchoToConsole = false;
        Debug.Configure(_dir.Path);
        double[] kept = Measure(i => Debug.Log($"coin {i} picked up"));

        string reopenPath = _dir.File("reopen.txt");
        double[] reopened = Measure(i => File.AppendAllText(reopenPath, Debug.FormatLine(DateTime.Now, LogLevel.Info, $"coin {i} picked up") + "\n"));

        string writerPath = _dir.File("writer.txt");
        double[] streamWriter;
        using (var writer = new StreamWriter(writerPath, append: true, Encoding.UTF8) { AutoFlush = true })
        {
            streamWriter = Measure(i => writer.WriteLine(Debug.FormatLine(DateTime.Now, LogLevel.Info, $"coin {i} picked up")));
        }

        output.WriteLine($"{Lines} lines, ms per line on the calling thread:");
        output.WriteLine(Row("Debug.Log (open file, one write per line)", kept));
        output.WriteLine(Row("StreamWriter with AutoFlush", streamWriter));
        output.WriteLine(Row("File.AppendAllText per line", reopened));

        var lines = File.ReadAllLines(_dir.File("log.txt"));
        // Warm-up lines are written too, so 20 + 2000 = 2020 are expected. Their numbers run from
        // -20 to 1999, all different, so none is folded as a repeat.
        Assert.Equal(WarmUp + Lines, lines.Length);
        Assert.EndsWith($"[I] coin {Lines - 1} picked up", lines[^1], StringComparison.Ordinal);
    }

    private static double[] Measure(Action<int> write)
    {
        var times = new double[Lines];
        // Negative rounds write but are not timed, which keeps first-call costs out of the
        // figures.
        for (int i = -WarmUp; i < Lines; i++)
        {
            long start = Stopwatch.GetTimestamp();
            write(i);
            if (i >= 0)
            {
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
        }

        Array.Sort(times);
        return times;
    }

    /// <summary>
    /// Needs ascending times: of 2000, the median is at index 1000, p99 at 1980 and the worst at
    /// 1999.
    /// </summary>
    private static string Row(string name, double[] sorted) => string.Create(
        CultureInfo.InvariantCulture,
        $"  {name,-42} median {sorted[sorted.Length / 2],7:F4}  p99 {sorted[sorted.Length * 99 / 100],7:F4}  worst {sorted[^1],7:F3}");
}
