using System.Diagnostics;
using System.IO.Compression;
using System.Net.Http.Headers;
using Brickfall.Services.Analytics;

namespace Brickfall.Bench;

/// <summary>
/// Senders posting gzip batches to the collector as devices do, each one after the other, for a fixed time: requests
/// and events per second and the latency percentiles. Every body holds events of its own (no duplicates).
/// </summary>
internal sealed class CollectorLoad
{
    private readonly byte[][] _bodies;
    private int _next = -1;

    private CollectorLoad(byte[][] bodies) => _bodies = bodies;

    public int EventsPerBatch { get; private init; }

    public static CollectorLoad Make(int seed, int bodies, int eventsPerBatch, int installs) =>
        From(new SyntheticEvents(seed, installs, days: 1, total: (long)bodies * eventsPerBatch), bodies, eventsPerBatch);

    /// <summary>The next <paramref name="bodies"/> batches of <paramref name="source"/>.</summary>
    public static CollectorLoad From(SyntheticEvents source, int bodies, int eventsPerBatch)
    {
        var made = new byte[bodies][];
        for (var i = 0; i < bodies; i++) made[i] = Gzip(source.Next(eventsPerBatch));
        return new CollectorLoad(made) { EventsPerBatch = eventsPerBatch };
    }

    public sealed record Outcome(int Requests, double Seconds, double P50, double P99, double Max, int Failed)
    {
        public double RequestsPerSecond => Requests / Seconds;
    }

    /// <summary>Runs until <paramref name="duration"/> has passed or the bodies are used up.</summary>
    public Outcome Run(string baseUrl, int senders, TimeSpan duration)
    {
        using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = senders, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
        {
            Timeout = TimeSpan.FromSeconds(60),
        };
        var url = baseUrl + "/analytics/v1/batch";
        var latencies = new List<double>[senders];
        var failed = 0;
        var clock = Stopwatch.StartNew();
        var tasks = Enumerable.Range(0, senders).Select(s => Task.Run(async () =>
        {
            var mine = new List<double>();
            latencies[s] = mine;
            while (clock.Elapsed < duration)
            {
                var i = Interlocked.Increment(ref _next);
                if (i >= _bodies.Length) return;
                var started = Stopwatch.GetTimestamp();
                using var content = new ByteArrayContent(_bodies[i]);
                content.Headers.ContentType = new MediaTypeHeaderValue("application/x-ndjson");
                content.Headers.ContentEncoding.Add("gzip");
                using var response = await client.PostAsync(url, content);
                if (!response.IsSuccessStatusCode) Interlocked.Increment(ref failed);
                mine.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }
        })).ToArray();
        Task.WaitAll(tasks);
        var seconds = clock.Elapsed.TotalSeconds;
        var all = latencies.SelectMany(l => l).Order().ToList();
        return new Outcome(all.Count, seconds, all[all.Count / 2], all[(int)(all.Count * 0.99)], all[^1], failed);
    }

    /// <summary>A batch as the device sends it: one event line each, gzip.</summary>
    internal static byte[] Gzip(List<AnalyticsEvent> events)
    {
        using var output = new MemoryStream();
        using (var zip = new GZipStream(output, CompressionLevel.Fastest))
        using (var writer = new StreamWriter(zip))
        {
            foreach (var e in events) writer.Write(EventLineWriter.Line(e) + "\n");
        }
        return output.ToArray();
    }
}
