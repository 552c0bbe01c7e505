using Brickfall.Phone;
using Brickfall.Platform;
using Brickfall.Runtime;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Brickfall.Bench;

/// <summary>
/// What an analytics report costs the caller on the phone profile (the line is only queued), and how long the
/// background writer then needs to put every line into analytics.jsonl.
/// </summary>
public static class AnalyticsReportMeasure
{
    public static void Run(int reports)
    {
        using var run = new RunScope("bench-analytics");
        var dir = Path.Combine(Path.GetTempPath(), "brickfall-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        Application.Platform = AppPlatform.Phone;
        Application.PersistentDataPath = dir;
        Debug.EchoToConsole = false;
        try
        {
            var activity = new JavaClass("com.unity3d.player.UnityPlayer").GetStatic<JavaObject>("currentActivity");
            var agent = new JavaClass("com.umeng.analytics.game.UMGameAgent");
            var samples = new double[reports];
            var total = Stopwatch.StartNew();
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < reports; i++)
            {
                var t = Stopwatch.GetTimestamp();
                agent.CallStatic("onEvent", activity, "GameOver", "12");
                samples[i] = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
            }
            var queued = total.Elapsed.TotalMilliseconds;
            var perReport = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)reports;
            AnalyticsLog.Flush();
            var drained = total.Elapsed.TotalMilliseconds;
            Array.Sort(samples);
            var lines = File.ReadLines(AnalyticsLog.PathIn(dir)).Count();
            Console.WriteLine($"analytics reports={reports} caller_us_median={samples[reports / 2]:F1} caller_us_p99={samples[reports * 99 / 100]:F1} " +
                $"queued_ms={queued:F1} on_disk_ms={drained:F1} lines={lines} caller_bytes_per_report={perReport:F0}");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
