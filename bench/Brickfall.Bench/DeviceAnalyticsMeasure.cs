using Brickfall.Phone.Analytics;
using Brickfall.Runtime;
using Brickfall.Runtime.Analytics;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Brickfall.Bench;

/// <summary>
/// What one analytics event costs the thread that reports it: the event is made and copied into the memory-mapped
/// outbox before the call returns. Time per report (median, p99, and the mean over a timed loop) and bytes allocated
/// per report, with the services off so that no sender competes for the lock.
/// </summary>
public static class DeviceAnalyticsMeasure
{
    public static void Run(int reports)
    {
        using var run = new RunScope("bench-device-analytics");
        var dir = Path.Combine(Path.GetTempPath(), "brickfall-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        Debug.EchoToConsole = false;
        DeviceAnalytics.Start(new DeviceAnalyticsSettings(dir) { CapBytes = 256L * 1024 * 1024 });
        try
        {
            // A second of reports first, so that the code measured is the fully compiled code a long run uses.
            var warm = Stopwatch.StartNew();
            for (var i = 0; i < 300_000 && warm.ElapsedMilliseconds < 1_000; i++) Report(i);
            var samples = new double[reports];
            for (var i = 0; i < reports; i++)
            {
                var t = Stopwatch.GetTimestamp();
                Report(i);
                samples[i] = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
            }
            var before = GC.GetAllocatedBytesForCurrentThread();
            var loop = Stopwatch.StartNew();
            for (var i = 0; i < reports; i++) Report(i);
            var meanUs = loop.Elapsed.TotalMicroseconds / reports;
            var bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / reports;
            Array.Sort(samples);
            Console.WriteLine($"device analytics report: reports={reports} caller_us_median={samples[reports / 2]:F2} caller_us_p99={samples[reports * 99 / 100]:F2} " +
                $"caller_us_mean={meanUs:F2} bytes_per_report={bytes:F1} outbox_events={DeviceAnalytics.PendingEvents} {MachineLoad.Line("")}");

            // A game reports a few events a second, not a million: paced, the outbox's pages are mapped before the
            // writer reaches them and a new segment is rare.
            var paced = new double[reports / 5];
            for (var i = 0; i < paced.Length; i++)
            {
                var next = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 20_000;
                while (Stopwatch.GetTimestamp() < next) Thread.SpinWait(10);
                var t = Stopwatch.GetTimestamp();
                Report(i);
                paced[i] = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
            }
            var pacedMean = paced.Average();
            Array.Sort(paced);
            Console.WriteLine($"device analytics report paced: reports={paced.Length} every_us=50 caller_us_median={paced[paced.Length / 2]:F2} " +
                $"caller_us_p99={paced[paced.Length * 99 / 100]:F2} caller_us_mean={pacedMean:F2} {MachineLoad.Line("")}");
        }
        finally
        {
            DeviceAnalytics.Stop(TimeSpan.Zero);
            Directory.Delete(dir, recursive: true);
        }
    }

    private static void Report(int i) => DeviceAnalytics.Report(AnalyticsEvents.FloorReached.Name, new AnalyticsArg("floor", i));
}
