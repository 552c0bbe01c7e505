using Brickfall.Services.Analytics;
using Brickfall.Tests.Support;

namespace Brickfall.Bench;

/// <summary>
/// The collector under load, each store behind one standalone instance: 50, 200 and 1,000 senders posting batches of
/// 100 events, and 200 senders posting the device's batches of 500, for a few seconds each; then, on one PostgreSQL,
/// one instance and three instances behind nginx at 200 senders.
/// </summary>
internal static class CollectorSpeedMeasure
{
    private static readonly TimeSpan Duration = TimeSpan.FromSeconds(8);

    public static void Run(PostgresCluster? cluster)
    {
        var folder = Directory.CreateTempSubdirectory("brickfall-bench-collector").FullName;
        try
        {
            var stores = new List<(string Name, Func<string> Setting)> { ("duckdb", () => StoreSetting.DuckDb) };
            if (cluster is not null) stores.Add(("postgres", cluster.NewDatabaseUrl));
            var seed = 100;
            foreach (var (name, setting) in stores)
            {
                using var instance = new ServicesInstance(setting(), Directory.CreateDirectory(Path.Combine(folder, Guid.NewGuid().ToString("N"))).FullName);
                CollectorLoad.Make(seed++, 2_000, 100, 50).Run(instance.BaseUrl, 50, TimeSpan.FromSeconds(3));
                foreach (var (senders, batch) in new[] { (50, 100), (200, 100), (1_000, 100), (200, 500) })
                    Print(name, 1, senders, CollectorLoad.Make(seed++, batch == 100 ? 24_000 : 6_000, batch, senders).Run(instance.BaseUrl, senders, Duration), batch);
            }
            if (cluster is null || !NginxFront.IsInstalled) return;

            foreach (var count in new[] { 1, 3 })
            {
                var url = cluster.NewDatabaseUrl();
                var instances = Enumerable.Range(0, count).Select(_ => new ServicesInstance(url, Directory.CreateDirectory(Path.Combine(folder, Guid.NewGuid().ToString("N"))).FullName)).ToList();
                try
                {
                    using var nginx = new NginxFront(instances.Select(i => i.Port));
                    CollectorLoad.Make(seed++, 2_000, 100, 50).Run(nginx.BaseUrl, 50, TimeSpan.FromSeconds(3));
                    Print("postgres", count, 200, CollectorLoad.Make(seed++, 40_000, 100, 200).Run(nginx.BaseUrl, 200, Duration), 100, " behind=nginx");
                }
                finally
                {
                    foreach (var i in instances) i.Dispose();
                }
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Print(string store, int instances, int senders, CollectorLoad.Outcome o, int batch, string extra = "") =>
        Console.WriteLine($"collector store={store} instances={instances} senders={senders} batch={batch} requests_s={o.RequestsPerSecond:F0} " +
            $"events_s={o.RequestsPerSecond * batch:F0} p99_ms={o.P99:F1} p50_ms={o.P50:F1} max_ms={o.Max:F1} failed={o.Failed}{extra} loadavg={MachineLoad.Average()}");
}
