using System.Diagnostics;
using Brickfall.Services.Analytics;
using Brickfall.Tests.Support;
using DuckDB.NET.Data;
using Npgsql;

namespace Brickfall.Bench;

/// <summary>
/// The store's commit of device batches against the engine's own bulk path on the same events: DuckDB's appender
/// straight into a bare events table, PostgreSQL's binary COPY straight into its events table (primary key and all),
/// both in chunks of 50,000 in a transaction each. Ours gets the same events as batches of 500, many in flight at
/// once as concurrent senders send them, with the rollup, players' days and argument counts kept and every id checked.
/// </summary>
internal static class IngestSpeedMeasure
{
    private const int DeviceBatch = 500;
    private const int BulkChunk = 50_000;
    private const int InFlight = 200;

    public static void Run(int events, PostgresCluster? cluster, int? duckDbThreads)
    {
        duckDbThreads ??= DuckDbAnalyticsStore.ServiceThreads;
        var batches = Batches(events);
        var folder = Directory.CreateTempSubdirectory("brickfall-bench-ingest").FullName;
        try
        {
            Console.WriteLine(MachineLoad.Line("ingest duckdb"));
            var duckBulk = DuckDbAppender(Path.Combine(folder, "bulk.duckdb"), batches, duckDbThreads);
            var duckOurs = Ours(DuckDbAnalyticsStore.OpenAsync(Path.Combine(folder, "ours"), duckDbThreads, DuckDbAnalyticsStore.ServiceMemoryLimit).GetAwaiter().GetResult(), batches);
            Print("duckdb", events, duckOurs, duckBulk, $" threads={duckDbThreads}");
            if (cluster is null) return;

            Console.WriteLine(MachineLoad.Line("ingest postgres"));
            var pgBulk = PostgresCopy(cluster.NewDatabaseUrl(), batches);
            var pgOurs = Ours(PostgresAnalyticsStore.OpenAsync(cluster.NewDatabaseUrl()).GetAwaiter().GetResult(), batches);
            Print("postgres", events, pgOurs, pgBulk, "");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Print(string store, int events, TimeSpan ours, TimeSpan bulk, string extra) =>
        Console.WriteLine($"ingest store={store} events={events} batch={DeviceBatch} in_flight={InFlight} ours_ev_s={events / ours.TotalSeconds:F0} bulk_ev_s={events / bulk.TotalSeconds:F0} " +
            $"ratio={bulk.TotalSeconds / ours.TotalSeconds:F2}{extra} loadavg={MachineLoad.Average()}");

    private static List<List<AnalyticsEvent>> Batches(int events)
    {
        var source = new SyntheticEvents(seed: 1, installs: 5_000, days: 30, total: events);
        var batches = new List<List<AnalyticsEvent>>();
        for (var done = 0; done < events; done += DeviceBatch) batches.Add(source.Next(Math.Min(DeviceBatch, events - done)));
        return batches;
    }

    private static IEnumerable<List<AnalyticsEvent>> Chunks(List<List<AnalyticsEvent>> batches) =>
        batches.SelectMany(b => b).Chunk(BulkChunk).Select(c => c.ToList());

    private static TimeSpan Ours(IAnalyticsStore store, List<List<AnalyticsEvent>> batches)
    {
        try
        {
            var clock = Stopwatch.StartNew();
            var inFlight = new Queue<Task<CommitResult>>();
            var committed = 0L;
            foreach (var batch in batches)
            {
                if (inFlight.Count == InFlight) committed += inFlight.Dequeue().GetAwaiter().GetResult().Committed;
                inFlight.Enqueue(store.CommitAsync(batch, default));
            }
            while (inFlight.Count > 0) committed += inFlight.Dequeue().GetAwaiter().GetResult().Committed;
            clock.Stop();
            var expected = batches.Sum(b => b.Count);
            if (committed != expected) throw new InvalidOperationException($"the store committed {committed} of {expected} events");
            return clock.Elapsed;
        }
        finally
        {
            store.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static TimeSpan DuckDbAppender(string file, List<List<AnalyticsEvent>> batches, int? threads)
    {
        using var connection = new DuckDBConnection($"DataSource={file}");
        connection.Open();
        foreach (var sql in new[]
                 {
                     threads is { } n ? $"SET threads = {n}" : "SELECT 1", Brickfall.Services.Analytics.Schema.SchemaSteps.EventsWithoutKey,
                     "ALTER TABLE events ADD COLUMN version TEXT DEFAULT ''", "ALTER TABLE events ADD COLUMN profile TEXT DEFAULT ''",
                 })
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
        var clock = Stopwatch.StartNew();
        foreach (var chunk in Chunks(batches))
        {
            using var transaction = connection.BeginTransaction();
            var received = DateTime.UtcNow;
            using (var appender = connection.CreateAppender("events"))
            {
                foreach (var e in chunk)
                {
                    var row = appender.CreateRow().AppendValue(e.Id).AppendValue(e.Install);
                    row = e.Seq is { } seq ? row.AppendValue(seq) : row.AppendNullValue();
                    row.AppendValue(e.Session).AppendValue(e.Time).AppendValue(e.Day).AppendValue(e.Name).AppendValue(e.Network).AppendValue(e.Kind)
                        .AppendValue(e.Run).AppendValue(e.Args).AppendValue(e.Flagged).AppendValue(received).AppendValue(e.Version).AppendValue(e.Profile).EndRow();
                }
            }
            transaction.Commit();
        }
        return clock.Elapsed;
    }

    private static TimeSpan PostgresCopy(string url, List<List<AnalyticsEvent>> batches)
    {
        // The store makes the tables, so the copy meets the same primary key and columns as ours.
        PostgresAnalyticsStore.OpenAsync(url).GetAwaiter().GetResult().DisposeAsync().AsTask().GetAwaiter().GetResult();
        using var source = NpgsqlDataSource.Create(PostgresUrl.ToConnectionString(url));
        using var connection = source.OpenConnection();
        var partitions = new EventPartitions();
        var clock = Stopwatch.StartNew();
        foreach (var chunk in Chunks(batches))
        {
            // The day tables the copy lands in, as the store makes them for its own commits.
            partitions.EnsureAsync(connection, chunk.Select(e => e.Day), default).GetAwaiter().GetResult();
            using var transaction = connection.BeginTransaction();
            PostgresEventCopy.CopyAsync(connection, chunk, default).GetAwaiter().GetResult();
            transaction.Commit();
        }
        return clock.Elapsed;
    }
}
