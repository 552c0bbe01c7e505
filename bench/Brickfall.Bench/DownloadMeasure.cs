using System.Diagnostics;
using System.Globalization;
using Brickfall.Platform;
using Brickfall.Promo;
using Brickfall.Runtime;
using Brickfall.Runtime.Network;
using Brickfall.Services;

namespace Brickfall.Bench;

/// <summary>
/// Whether downloads cost frames: the frame time's 99th percentile of the real main scene with balls in flight while 50
/// promotion pictures download through the queue from the embedded server, against the same frames idle. Frames are
/// paced at 60 per second as in the window (which never waits for the network), so transfers run between them.
/// </summary>
internal static class DownloadMeasure
{
    private const int Pictures = 50;
    private const double FramePeriod = 1.0 / 60;

    public static void Run(int ballCount, int rounds)
    {
        // The server, its settings and the session are one run; the scope puts the process's values back at the end.
        using var run = new RunScope("bench-downloads");
        var dataPath = Path.Combine(Path.GetTempPath(), "brickfall-bench-cache-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataPath);
        Application.PersistentDataPath = dataPath;
        var server = ServicesServer.StartAsync(new ServicesOptions()).GetAwaiter().GetResult();
        ServicesSettings.Use(server.BaseUrl, "bench");
        try
        {
            using var session = new GameSession(Engine.FixedStep, seed: ballCount);
            var board = FullBoard.Build(session, ballCount, seed: ballCount);
            var engine = session.Engine;
            var names = Directory.GetFiles(Path.Combine(server.Content.Root, "remote_config", "pic")).Select(Path.GetFileName).ToArray();
            Paced(engine, board, 300);
            var collectionsBefore = GC.CollectionCount(0);

            var busy = new List<double>();
            var idle = new List<double>();
            var busyKinds = new List<FrameKind>();
            var gcBusy = new GcWatch();
            var gcIdle = new GcWatch();
            var delivered = 0;
            // Round 0 warms the transfer path up (first-use compilation) and is not counted. Idle and busy stretches
            // alternate, so that the code getting faster as the run goes on favours neither.
            for (var round = 0; round <= rounds; round++)
            {
                if (round == 1)
                {
                    busy.Clear();
                    busyKinds.Clear();
                    gcBusy = new GcWatch();
                    delivered = 0;
                }
                var queue = AssetDownloader.Instance!;
                var before = busy.Count;
                for (var i = 0; i < Pictures; i++)
                {
                    // A distinct URL text per request, so every one is a download of its own.
                    var url = $"{server.BaseUrl}/remote_config/pic/{names[i % names.Length]}?round={round}&n={i}";
                    queue.DownloadFile(url, 0, 1, _ => delivered++);
                }
                gcBusy.Start();
                while (queue.isRunning)
                {
                    var kind = engine.MainThread.PendingCount > 0 ? FrameKind.Completion : FrameKind.InFlight;
                    var inFlight = HttpTransport.InFlight;
                    busy.Add(PacedFrame(engine, board));
                    if (HttpTransport.InFlight > inFlight) kind = kind == FrameKind.Completion ? FrameKind.CompletionAndSend : FrameKind.Send;
                    busyKinds.Add(kind);
                }
                gcBusy.Stop();
                if (round == 0) continue;
                gcIdle.Start();
                for (var i = before; i < busy.Count; i++) idle.Add(PacedFrame(engine, board));
                gcIdle.Stop();
            }
            if (delivered != Pictures * rounds) throw new InvalidOperationException($"Expected {Pictures * rounds} pictures, got {delivered}.");

            var busyP99 = Percentile(busy, 0.99);
            var idleP99 = Percentile(idle, 0.99);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"downloads balls={ballCount} pictures={Pictures * rounds} frames={busy.Count} busy_p99_ms={busyP99:F3} idle_p99_ms={idleP99:F3} frame_p99_ratio={busyP99 / idleP99:F2} busy_median_ms={Percentile(busy, 0.5):F3} idle_median_ms={Percentile(idle, 0.5):F3}"));
            // Which busy frames are slow: those that take a completion, those that send the next request, or neither
            // (a transfer only in flight); and the collections in busy and idle stretches of equal length.
            foreach (var kind in Enum.GetValues<FrameKind>())
            {
                var times = busy.Where((_, i) => busyKinds[i] == kind).ToList();
                if (times.Count == 0) continue;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"downloads frames kind={kind} count={times.Count} median_ms={Percentile(times, 0.5):F3} max_ms={times.Max():F3}"));
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"downloads gc busy_gen0={gcBusy.Gen0} busy_gen1={gcBusy.Gen1} busy_pause_ms={gcBusy.PauseMs:F2} idle_gen0={gcIdle.Gen0} idle_gen1={gcIdle.Gen1} idle_pause_ms={gcIdle.PauseMs:F2} " +
                $"alloc_kb_per_picture={gcBusy.AllocatedBytes / 1024.0 / (Pictures * rounds):F1} frame_thread_alloc_kb_per_picture={gcBusy.FrameThreadBytes / 1024.0 / (Pictures * rounds):F1} " +
                $"collections_before={collectionsBefore}"));
            // The last ephemeral collection: what it kept and how long it stopped the process.
            var last = GC.GetGCMemoryInfo(GCKind.Ephemeral);
            if (last.Index > 0)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"downloads gc last_ephemeral index={last.Index} gen={last.Generation} pause_ms={last.PauseDurations[0].TotalMilliseconds:F2} promoted_kb={last.PromotedBytes / 1024} heap_kb={last.HeapSizeBytes / 1024} gen0_budget_kb={last.GenerationInfo[0].SizeBeforeBytes / 1024} server={System.Runtime.GCSettings.IsServerGC} latency={System.Runtime.GCSettings.LatencyMode}"));
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            Directory.Delete(dataPath, recursive: true);
        }
    }

    private static void Paced(Engine engine, FullBoard board, int frames)
    {
        for (var i = 0; i < frames; i++) PacedFrame(engine, board);
    }

    /// <summary>One frame, timed, then the rest of its 1/60 s spent waiting as the window would.</summary>
    private static double PacedFrame(Engine engine, FullBoard board)
    {
        var start = Stopwatch.GetTimestamp();
        board.TopUpRanks();
        engine.Frame(Engine.FixedStep);
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        var rest = FramePeriod * 1000 - ms;
        if (rest > 1) Thread.Sleep(TimeSpan.FromMilliseconds(rest));
        return ms;
    }

    private enum FrameKind { InFlight, Send, Completion, CompletionAndSend }

    /// <summary>Collections and their pause time over the stretches between Start and Stop.</summary>
    private sealed class GcWatch
    {
        private int _gen0, _gen1;
        private TimeSpan _pause;
        private long _allocated, _frameThread;

        public int Gen0 { get; private set; }
        public int Gen1 { get; private set; }
        public double PauseMs { get; private set; }
        /// <summary>Bytes allocated by the whole process (client, server, game) and by the frame thread alone.</summary>
        public long AllocatedBytes { get; private set; }
        public long FrameThreadBytes { get; private set; }

        public void Start()
        {
            _gen0 = GC.CollectionCount(0);
            _gen1 = GC.CollectionCount(1);
            _pause = GC.GetTotalPauseDuration();
            _allocated = GC.GetTotalAllocatedBytes(precise: true);
            _frameThread = GC.GetAllocatedBytesForCurrentThread();
        }

        public void Stop()
        {
            Gen0 += GC.CollectionCount(0) - _gen0;
            Gen1 += GC.CollectionCount(1) - _gen1;
            PauseMs += (GC.GetTotalPauseDuration() - _pause).TotalMilliseconds;
            AllocatedBytes += GC.GetTotalAllocatedBytes(precise: true) - _allocated;
            FrameThreadBytes += GC.GetAllocatedBytesForCurrentThread() - _frameThread;
        }
    }

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];
    }
}
