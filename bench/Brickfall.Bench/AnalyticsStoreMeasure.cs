using System.Diagnostics;
using Brickfall.Services.Analytics;
using Brickfall.Services.MakerConsole;
using Brickfall.Tests.Support;

namespace Brickfall.Bench;

/// <summary>
/// The analytics stores on their own: events per second committed from one thread (DuckDB held to one thread, PostgreSQL
/// given one connection), in bulk batches and in the device's batches of 500, then the console's queries at each size.
/// </summary>
internal static class AnalyticsStoreMeasure
{
    private const int BulkBatch = 50_000;
    private const int DeviceBatch = 500;
    private const int DeviceBatchEvents = 200_000;

    public static void Run(int[] sizes, bool postgres)
    {
        Console.WriteLine(MachineLoad.Line("analytics stores start"));
        using var cluster = postgres && PostgresCluster.IsInstalled ? new PostgresCluster() : null;
        if (postgres && cluster is null) Console.WriteLine($"postgres: skipped, {PostgresCluster.MissingReason}");

        var folder = Directory.CreateTempSubdirectory("brickfall-bench-analytics").FullName;
        try
        {
            MeasureEngine("duckdb", sizes, () => DuckDbAnalyticsStore.OpenAsync(Path.Combine(folder, "d" + Guid.NewGuid().ToString("N")), threads: 1).Result);
            if (cluster is not null) MeasureEngine("postgres", sizes, () => PostgresAnalyticsStore.OpenAsync(cluster.NewDatabaseUrl()).Result);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        Console.WriteLine(MachineLoad.Line("analytics stores end"));
    }

    private static void MeasureEngine(string engine, int[] sizes, Func<IAnalyticsStore> open)
    {
        using (var store = new StoreScope(open()))
        {
            var perSecond = Ingest(store.Store, new SyntheticEvents(seed: 2, installs: 2_000, days: 30, total: DeviceBatchEvents), DeviceBatchEvents, DeviceBatch);
            Console.WriteLine($"{engine} ingest: {perSecond:N0} events/s in batches of {DeviceBatch} ({DeviceBatchEvents:N0} events, one thread)");
        }

        foreach (var size in sizes.Order())
        {
            using var sized = new StoreScope(open());
            var perSecond = Ingest(sized.Store, new SyntheticEvents(seed: 1, installs: 5_000, days: 30, total: size), size, BulkBatch);
            Console.WriteLine($"{engine} ingest: {perSecond:N0} events/s in batches of {BulkBatch:N0} ({size:N0} events, one thread)");
            if (sized.Store is DuckDbAnalyticsStore duck) Console.WriteLine($"{engine} file: {new FileInfo(duck.Location).Length / 1e6:N1} MB at {size:N0} events");
            Queries(engine, sized.Store, size);
        }
    }

    private static double Ingest(IAnalyticsStore store, SyntheticEvents events, int count, int batch)
    {
        var elapsed = TimeSpan.Zero;
        for (var done = 0; done < count; done += batch)
        {
            var chunk = events.Next(Math.Min(batch, count - done));
            var clock = Stopwatch.StartNew();
            store.CommitAsync(chunk, default).GetAwaiter().GetResult();
            elapsed += clock.Elapsed;
        }
        return count / elapsed.TotalSeconds;
    }

    private static void Queries(string engine, IAnalyticsStore store, int size)
    {
        var from = DateOnly.FromDateTime(SyntheticEvents.FirstDay);
        var query = new Brickfall.Services.Analytics.Reads.FigureQuery(from, from.AddDays(29));
        foreach (var name in Enum.GetValues<Brickfall.Services.Analytics.Reads.FigureTable>())
        {
            var rows = store.ReadAsync(name, query, default).GetAwaiter().GetResult().Count;
            var times = new List<double>();
            for (var i = 0; i < 5; i++)
            {
                var clock = Stopwatch.StartNew();
                store.ReadAsync(name, query, default).GetAwaiter().GetResult();
                times.Add(clock.Elapsed.TotalMilliseconds);
            }
            times.Sort();
            Console.WriteLine($"{engine} query at {size:N0} events: {name}: median {times[2]:N1} ms, best {times[0]:N1} ms ({rows} rows)");
        }

        ConsoleAnswer(engine, store, size, from, "one thread");
        // The services run DuckDB on every core, as it does by default.
        if (store is DuckDbAnalyticsStore)
        {
            store.QueryAsync($"SET threads = {Environment.ProcessorCount}", [], default).GetAwaiter().GetResult();
            ConsoleAnswer(engine, store, size, from, $"{Environment.ProcessorCount} threads");
            store.QueryAsync("SET threads = 1", [], default).GetAwaiter().GetResult();
        }
    }

    /// <summary>What the console's figures answer costs the server: every query of the page, read into its figures.</summary>
    private static void ConsoleAnswer(string engine, IAnalyticsStore store, int size, DateOnly from, string threads)
    {
        var reader = new ConsoleFigureReader(store);
        var range = new FigureRange(from, from.AddDays(29), null);
        var answers = new List<double>();
        for (var i = 0; i < 6; i++)
        {
            var clock = Stopwatch.StartNew();
            reader.ReadAsync(range, default).GetAwaiter().GetResult();
            if (i > 0) answers.Add(clock.Elapsed.TotalMilliseconds);
        }
        answers.Sort();
        Console.WriteLine($"{engine} console figures answer at {size:N0} events ({threads}): median {answers[2]:N1} ms, best {answers[0]:N1} ms, worst {answers[^1]:N1} ms");
    }

    /// <summary>Disposes a store at the end of a using block, synchronously, as the bench runs.</summary>
    private sealed class StoreScope(IAnalyticsStore store) : IDisposable
    {
        public IAnalyticsStore Store { get; } = store;

        public void Dispose() => Store.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
