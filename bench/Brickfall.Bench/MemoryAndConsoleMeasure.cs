using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Brickfall.Services.Analytics;
using Brickfall.Services.Analytics.Reads;
using Brickfall.Services.MakerConsole;
using Brickfall.Tests.Support;

namespace Brickfall.Bench;

/// <summary>
/// Ten million events of the synthetic month. DuckDB: sent to a standalone instance through its collector (batches
/// of 500, 100 senders), its resident memory read after the first million and again after all of them and a million
/// content requests; the console's figures answer asked of it over HTTP; then, with the instance stopped, the same
/// file read in this process on 1, 2, 4 and all cores. PostgreSQL: the same events committed in this process, the
/// answer read there, and the plans of its queries written beside the figures.
/// </summary>
internal static partial class MemoryAndConsoleMeasure
{
    private const int Batch = 500;
    private const int ChunkEvents = 500_000;

    /// <summary>
    /// "--only console": the same events committed in this process to a DuckDB file on the services' threads and to
    /// PostgreSQL, then the whole answer and each of its reads timed on both. "--hold" keeps the stores until a line
    /// is read from the standard input (their locations printed), to look at them by hand.
    /// </summary>
    public static void RunConsole(int events, PostgresCluster? cluster, bool hold)
    {
        var folder = Directory.CreateTempSubdirectory("brickfall-bench-console").FullName;
        try
        {
            var duck = DuckDbAnalyticsStore.OpenAsync(folder, DuckDbAnalyticsStore.ServiceThreads, DuckDbAnalyticsStore.ServiceMemoryLimit).GetAwaiter().GetResult();
            try
            {
                Fill(duck, events);
                Console.WriteLine($"console store=duckdb events={events} threads={DuckDbAnalyticsStore.ServiceThreads} figures_ms={FiguresMs(duck):F1} via=process loadavg={MachineLoad.Average()}");
                EachRead(duck, "duckdb", events);
            }
            finally
            {
                duck.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
            if (cluster is null) return;
            var url = cluster.NewDatabaseUrl();
            var store = PostgresAnalyticsStore.OpenAsync(url).GetAwaiter().GetResult();
            try
            {
                Fill(store, events);
                Analyze(url);
                Console.WriteLine($"console store=postgres events={events} figures_ms={FiguresMs(store):F1} via=process loadavg={MachineLoad.Average()}");
                EachRead(store, "postgres", events);
                if (hold)
                {
                    Console.WriteLine($"console hold duckdb={Path.Combine(folder, DuckDbAnalyticsStore.FileName)} postgres={url} (a line on the standard input ends it)");
                    Console.ReadLine();
                }
            }
            finally
            {
                store.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Fill(IAnalyticsStore store, int events)
    {
        var source = new SyntheticEvents(seed: 1, installs: 5_000, days: 30, total: events);
        for (var sent = 0; sent < events; sent += 50_000) store.CommitAsync(source.Next(Math.Min(50_000, events - sent)), default).GetAwaiter().GetResult();
    }

    /// <summary>
    /// What autovacuum would have done by now on a server that had taken these events over a month: the summaries'
    /// rows are updated by every commit, and the seconds this bench takes to commit them leave it no turn.
    /// </summary>
    private static void Analyze(string url)
    {
        using var server = Npgsql.NpgsqlDataSource.Create(PostgresUrl.ToConnectionString(url));
        using var analyze = server.CreateCommand("VACUUM ANALYZE");
        analyze.ExecuteNonQuery();
    }

    /// <summary>Each read of the answer alone: the median of five after a first.</summary>
    private static void EachRead(IAnalyticsStore store, string name, int events)
    {
        var query = Month().Query;
        var parts = new List<string>();
        foreach (var table in Enum.GetValues<FigureTable>())
        {
            var times = new List<double>();
            for (var i = 0; i < 6; i++)
            {
                var clock = Stopwatch.StartNew();
                store.ReadAsync(table, query, default).GetAwaiter().GetResult();
                if (i > 0) times.Add(clock.Elapsed.TotalMilliseconds);
            }
            times.Sort();
            parts.Add($"{table}={times[2]:F1}");
        }
        Console.WriteLine($"console_reads store={name} events={events} {string.Join(' ', parts)} loadavg={MachineLoad.Average()}");
    }

    public static void Run(int events, PostgresCluster? cluster)
    {
        var folder = Directory.CreateTempSubdirectory("brickfall-bench-memory").FullName;
        try
        {
            var data = Path.Combine(folder, "duckdb");
            DuckDbOverHttp(events, data);
            foreach (var threads in new[] { 1, 2, 4, Environment.ProcessorCount })
            {
                var store = DuckDbAnalyticsStore.OpenAsync(data, threads).GetAwaiter().GetResult();
                try
                {
                    Console.WriteLine($"console store=duckdb events={events} threads={threads} figures_ms={FiguresMs(store):F1} via=process loadavg={MachineLoad.Average()}");
                }
                finally
                {
                    store.DisposeAsync().AsTask().GetAwaiter().GetResult();
                }
            }
            if (cluster is not null) Postgres(events, cluster);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void DuckDbOverHttp(int events, string data)
    {
        Directory.CreateDirectory(data);
        using var instance = new ServicesInstance(StoreSetting.DuckDb, data);
        var source = new SyntheticEvents(seed: 1, installs: 5_000, days: 30, total: events);
        var afterFirst = 0.0;
        for (var sent = 0; sent < events; sent += ChunkEvents)
        {
            var chunk = Math.Min(ChunkEvents, events - sent);
            var outcome = CollectorLoad.From(source, chunk / Batch, Batch).Run(instance.BaseUrl, 100, TimeSpan.FromHours(1));
            if (outcome.Failed > 0) throw new InvalidOperationException($"{outcome.Failed} batches were refused");
            if (sent + chunk == 1_000_000) afterFirst = instance.ResidentMb();
        }
        var afterEvents = instance.ResidentMb();
        var requests = 0L;
        while (requests < 1_000_000) requests += Wrk(instance.BaseUrl + "/remote_config/icon/lanternhop.png");
        var afterAll = instance.ResidentMb();
        Console.WriteLine($"services_rss after_1m_mb={afterFirst:F0} after_10m_mb={afterAll:F0} change_pct={(afterAll / afterFirst - 1) * 100:F1} after_events_mb={afterEvents:F0} " +
            $"events={events} content_requests={requests} store=duckdb loadavg={MachineLoad.Average()}");

        using var client = new HttpClient();
        var times = new List<double>();
        for (var i = 0; i < 6; i++)
        {
            var clock = Stopwatch.StartNew();
            using var answer = client.GetAsync(instance.BaseUrl + "/console/api/figures?range=all").GetAwaiter().GetResult();
            answer.EnsureSuccessStatusCode();
            _ = answer.Content.ReadAsByteArrayAsync().GetAwaiter().GetResult();
            if (i > 0) times.Add(clock.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        Console.WriteLine($"console store=duckdb events={events} figures_ms={times[2]:F1} via=http loadavg={MachineLoad.Average()}");
    }

    private static void Postgres(int events, PostgresCluster cluster)
    {
        var url = cluster.NewDatabaseUrl();
        var store = PostgresAnalyticsStore.OpenAsync(url).GetAwaiter().GetResult();
        try
        {
            var source = new SyntheticEvents(seed: 1, installs: 5_000, days: 30, total: events);
            for (var sent = 0; sent < events; sent += 50_000) store.CommitAsync(source.Next(Math.Min(50_000, events - sent)), default).GetAwaiter().GetResult();
            Analyze(url);
            Console.WriteLine($"console store=postgres events={events} figures_ms={FiguresMs(store):F1} via=process loadavg={MachineLoad.Average()}");
            EachRead(store, "postgres", events);
            var plans = Path.Combine(Path.GetTempPath(), "brickfall-console-plans.txt");
            using var output = new StreamWriter(plans);
            var month = Month();
            foreach (var table in Enum.GetValues<FigureTable>())
            {
                output.WriteLine($"-- {table}");
                var sql = "EXPLAIN (ANALYZE, BUFFERS) " + FigureSql.For(table);
                foreach (var row in store.QueryAsync(sql, FigureSql.Parameters(table, month.Query), default).GetAwaiter().GetResult()) output.WriteLine(row[0]);
            }
            Console.WriteLine($"console store=postgres plans={plans}");
        }
        finally
        {
            store.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static FigureRange Month()
    {
        var from = DateOnly.FromDateTime(SyntheticEvents.FirstDay);
        return new FigureRange(from, from.AddDays(29), null);
    }

    /// <summary>The median of five whole figures answers after a first.</summary>
    private static double FiguresMs(IAnalyticsStore store)
    {
        var reader = new ConsoleFigureReader(store);
        var range = Month();
        var times = new List<double>();
        for (var i = 0; i < 6; i++)
        {
            var clock = Stopwatch.StartNew();
            reader.ReadAsync(range, default).GetAwaiter().GetResult();
            if (i > 0) times.Add(clock.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        return times[2];
    }

    /// <summary>Ten seconds of wrk at 50 connections; the requests it made.</summary>
    private static long Wrk(string url)
    {
        var start = new ProcessStartInfo("wrk", ["-t4", "-c50", "-d10s", url]) { RedirectStandardOutput = true, UseShellExecute = false };
        using var wrk = Process.Start(start) ?? throw new InvalidOperationException("wrk did not start");
        var output = wrk.StandardOutput.ReadToEnd();
        wrk.WaitForExit();
        var match = RequestsLine().Match(output);
        return match.Success ? long.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) : throw new InvalidOperationException("wrk printed no count: " + output);
    }

    [GeneratedRegex(@"(\d+) requests in")]
    private static partial Regex RequestsLine();
}
