using Brickfall.Services.Analytics;
using Brickfall.Services.Analytics.Reads;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Services.Analytics;

/// <summary>
/// The console's player reads (cohorts, the retention grid, revenue per cohort, daily, weekly and monthly players)
/// against the same figures worked out here from the raw events, for every kind of filter: installs that update
/// their game mid-way, play on two profiles and two runs, and whose events arrive newest first, so each install's
/// first day is only found once its oldest batch is in.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class CohortReadTests(PostgresClusterHolder postgres)
{
    private static readonly DateOnly First = DateOnly.FromDateTime(SamplePopulation.FirstDay);

    public static TheoryData<string, string?, string?, string?> EnginesAndFilters()
    {
        var data = new TheoryData<string, string?, string?, string?>();
        (string? Run, string? Version, string? Profile)[] filters =
            [(null, null, null), ("a", null, null), ("", null, null), (null, "1.0", null), (null, "1.1", null), (null, null, "desktop"), ("a", "1.1", "phone")];
        string[] engines = PostgresCluster.IsInstalled ? [StoreUnderTest.DuckDb, StoreUnderTest.Postgres] : [StoreUnderTest.DuckDb];
        foreach (var engine in engines)
            foreach (var (run, version, profile) in filters) data.Add(engine, run, version, profile);
        return data;
    }

    [Theory]
    [MemberData(nameof(EnginesAndFilters))]
    public async Task Player_reads_equal_what_the_raw_events_give_under_every_filter(string engine, string? run, string? version, string? profile)
    {
        await using var s = await StoreUnderTest.OpenAsync(engine, postgres);
        var events = Population();
        // Newest first, in device-sized batches: every install's earliest day arrives last.
        foreach (var batch in events.OrderByDescending(e => e.Time).Chunk(90)) await s.Store.CommitAsync(batch, default);
        var matching = events.Where(e => (run is null || e.Run == run) && (version is null || e.Version == version) && (profile is null || e.Profile == profile)).ToList();

        // The whole month, and a few days in the middle: installs first seen before them are no cohort of theirs.
        foreach (var (fromDay, toDay) in new[] { (0, 30), (3, 5) })
        {
            var query = new FigureQuery(First.AddDays(fromDay), First.AddDays(toDay), run, version, profile);
            await AssertReadsAsync(s.Store, new Expected(matching, query), query);
        }
    }

    private static async Task AssertReadsAsync(IAnalyticsStore store, Expected expected, FigureQuery query)
    {
        Assert.Equal(expected.Cohorts(), await store.ReadAsync(FigureTable.Cohorts, query, default));
        Assert.Equal(expected.Retention(), await store.ReadAsync(FigureTable.Retention, query, default));
        Assert.Equal(expected.CohortRevenue(), await store.ReadAsync(FigureTable.CohortRevenue, query, default));
        Assert.Equal(expected.DailyActive(), await store.ReadAsync(FigureTable.DailyActive, query, default));
        Assert.Equal(expected.ActivePlayers(), await store.ReadAsync(FigureTable.ActivePlayers, query, default));
    }

    /// <summary>
    /// Installs over about ten days; each moves from version 1.0 to 1.1 half-way through its events, every third plays
    /// on the desktop profile and every other one in run "a"; impressions carry a price.
    /// </summary>
    private static List<AnalyticsEvent> Population()
    {
        var random = new Random(17);
        var installs = new Dictionary<string, int>();
        var sample = SamplePopulation.Make(seed: 31, installs: 24, eventsPerInstall: 70);
        return sample.Select(e =>
        {
            if (e.Install.Length == 0) return e;
            var n = installs.TryGetValue(e.Install, out var known) ? known : installs[e.Install] = installs.Count;
            var updated = e.Seq is > 35 || (e.Seq is null && random.Next(2) == 0);
            var args = e.Name == "ad_impression" ? $$"""{"value_micros":{{random.Next(1, 40_000)}},"currency":"USD"}""" : e.Args;
            return e with { Run = n % 2 == 0 ? "a" : "", Version = updated ? "1.1" : "1.0", Profile = n % 3 == 0 ? "desktop" : "phone", Args = args };
        }).ToList();
    }

    /// <summary>The figures worked out from the matching events alone, without the stores' summary tables.</summary>
    private sealed class Expected(List<AnalyticsEvent> matching, FigureQuery query)
    {
        private readonly List<AnalyticsEvent> _players = matching.Where(e => NewEventTotals.PlayerDayOf(e) is not null).ToList();

        private List<AnalyticsEvent> Sessions => _players.Where(e => e.Name == "session_start").ToList();

        private Dictionary<string, DateOnly> InRange => _players.GroupBy(e => e.Install).ToDictionary(g => g.Key, g => g.Min(e => e.Day))
            .Where(c => c.Value >= query.From && c.Value <= query.To).ToDictionary(c => c.Key, c => c.Value);

        public IEnumerable<object?[]> Cohorts() =>
            InRange.GroupBy(c => c.Value).OrderBy(g => g.Key).Select(g => new object?[] { g.Key, (long)g.Count() });

        public IEnumerable<object?[]> Retention()
        {
            var played = Sessions.Select(e => (e.Install, e.Day)).ToHashSet();
            return InRange.SelectMany(c => Enumerable.Range(0, 31).Where(d => played.Contains((c.Key, c.Value.AddDays(d)))).Select(d => (Cohort: c.Value, Since: (long)d)))
                .GroupBy(x => x).OrderBy(g => g.Key.Cohort).ThenBy(g => g.Key.Since).Select(g => new object?[] { g.Key.Cohort, g.Key.Since, (long)g.Count() });
        }

        public IEnumerable<object?[]> CohortRevenue()
        {
            var paid = matching.Where(e => e.Name == "ad_impression" && e.Install.Length > 0).ToList();
            long Through(IEnumerable<string> installs, DateOnly cohort, int days) =>
                paid.Where(e => installs.Contains(e.Install) && e.Day >= cohort && e.Day <= cohort.AddDays(days)).Sum(e => e.ValueMicros ?? 0);
            return InRange.GroupBy(c => c.Value).OrderBy(g => g.Key).Select(g =>
            {
                var installs = g.Select(c => c.Key).ToHashSet();
                return new object?[] { g.Key, (long)installs.Count, Through(installs, g.Key, 1), Through(installs, g.Key, 7), Through(installs, g.Key, 30) };
            });
        }

        public IEnumerable<object?[]> DailyActive() =>
            Sessions.Where(e => e.Day >= query.From && e.Day <= query.To).GroupBy(e => e.Day).OrderBy(g => g.Key)
                .Select(g => new object?[] { g.Key, (long)g.Select(e => e.Install).Distinct().Count() });

        public IEnumerable<object?[]> ActivePlayers()
        {
            long Within(int days) => Sessions.Where(e => e.Day > query.To.AddDays(-days) && e.Day <= query.To).Select(e => e.Install).Distinct().Count();
            return [new object?[] { Within(7), Within(30) }];
        }
    }
}
