using System.Diagnostics;
using System.IO.Compression;
using System.Net.Http.Headers;
using Brickfall.Services;
using Brickfall.Services.Analytics;
using Brickfall.Tests.Support;

namespace Brickfall.Bench;

/// <summary>
/// The collector over HTTP on loopback: concurrent senders each posting gzip batches as a device does, one after the
/// other; requests per second, events per second and the latency percentiles, for each store.
/// </summary>
internal static class CollectorMeasure
{
    public static void Run(int senders, int batchesPerSender, int eventsPerBatch, bool postgres)
    {
        Console.WriteLine(MachineLoad.Line("collector start"));
        var folder = Directory.CreateTempSubdirectory("brickfall-bench-collector").FullName;
        try
        {
            Measure("duckdb", StoreSetting.DuckDb, folder, senders, batchesPerSender, eventsPerBatch);
            if (postgres && PostgresCluster.IsInstalled)
            {
                using var cluster = new PostgresCluster();
                Measure("postgres", cluster.NewDatabaseUrl(), folder, senders, batchesPerSender, eventsPerBatch);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        Console.WriteLine(MachineLoad.Line("collector end"));
    }

    private static void Measure(string engine, string store, string folder, int senders, int batchesPerSender, int eventsPerBatch)
    {
        var events = new SyntheticEvents(seed: 3, installs: senders, days: 1, total: (long)senders * (batchesPerSender + 1) * eventsPerBatch);
        var bodies = Enumerable.Range(0, senders).Select(_ => Enumerable.Range(0, batchesPerSender).Select(_ => CollectorLoad.Gzip(events.Next(eventsPerBatch))).ToList()).ToList();
        using var server = new ServerScope(ServicesServer.StartAsync(new ServicesOptions { DataFolder = folder, Store = store }).GetAwaiter().GetResult());
        using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = senders });
        var url = server.Server.BaseUrl + "/analytics/v1/batch";
        Post(client, url, CollectorLoad.Gzip(events.Next(eventsPerBatch)));

        var latencies = new List<double>[senders];
        var wall = Stopwatch.StartNew();
        Parallel.For(0, senders, new ParallelOptions { MaxDegreeOfParallelism = senders }, s =>
        {
            latencies[s] = [];
            foreach (var body in bodies[s])
            {
                var clock = Stopwatch.StartNew();
                Post(client, url, body);
                latencies[s].Add(clock.Elapsed.TotalMilliseconds);
            }
        });
        wall.Stop();
        var all = latencies.SelectMany(l => l).Order().ToList();
        var requests = all.Count;
        Console.WriteLine(
            $"{engine} collector, {senders} senders x {batchesPerSender} batches of {eventsPerBatch}: {requests / wall.Elapsed.TotalSeconds:N0} requests/s, " +
            $"{requests * eventsPerBatch / wall.Elapsed.TotalSeconds:N0} events/s, p50 {all[requests / 2]:N1} ms, p99 {all[(int)(requests * 0.99)]:N1} ms, max {all[^1]:N1} ms");
    }

    private static void Post(HttpClient client, string url, byte[] body)
    {
        using var content = new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/x-ndjson");
        content.Headers.ContentEncoding.Add("gzip");
        using var response = client.PostAsync(url, content).GetAwaiter().GetResult();
        if (!response.IsSuccessStatusCode) throw new InvalidOperationException($"the collector answered {(int)response.StatusCode}");
    }

    private sealed class ServerScope(ServicesServer server) : IDisposable
    {
        public ServicesServer Server { get; } = server;

        public void Dispose() => Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
