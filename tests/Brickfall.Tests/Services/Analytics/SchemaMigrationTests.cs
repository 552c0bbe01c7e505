using Brickfall.Services.Analytics;
using Brickfall.Services.Analytics.Schema;
using Brickfall.Tests.Runtime.Storage;
using Brickfall.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Brickfall.Tests.Services.Analytics;

/// <summary>Stores left by every earlier program, opened by this one, on DuckDB and on PostgreSQL.</summary>
[Collection(PostgresCollection.Name)]
public sealed class SchemaMigrationTests(PostgresClusterHolder postgres) : IDisposable
{
    private static readonly DateOnly To = DateOnly.FromDateTime(SamplePopulation.FirstDay).AddDays(30);

    private readonly TempDirectory _folder = new();

    public static TheoryData<string, int> EnginesAndVersions => EarlierStores.EnginesAndVersions;

    public static TheoryData<string> Engines => StoreUnderTest.Engines();

    [Theory]
    [MemberData(nameof(EnginesAndVersions))]
    public async Task An_earlier_store_is_brought_to_this_version_once_with_its_summaries_rebuilt_from_the_raw_events(string engine, int version)
    {
        var (setting, raw) = NewDatabase(engine);
        var events = SamplePopulation.Make(seed: 7, installs: 3, eventsPerInstall: 25);
        await EarlierStores.WriteAsync(raw, version, events);
        var current = SchemaSteps.Current;
        var rebuilds = version > 0 && SchemaSteps.All.Any(s => s.Version > version && s.RebuildsSummaries);
        var log = new CapturedLog();
        using var factory = LoggerFactory.Create(log.Configure);

        await using (var store = await StoreSetting.OpenAsync(setting, _folder.Path, factory.CreateLogger("test")))
        {
            Assert.IsNotType<UnavailableStore>(store);
            var stored = version == 0 ? [] : events;
            // Without a rebuild the summaries stay as the earlier program left them: here, the one planted row.
            var expected = version > 0 && !rebuilds
                ? [new DayCount(EarlierStores.Marker, "kept_from_before", "", "", 7)]
                : SamplePopulation.ExpectedCounts(stored);
            Assert.Equal(expected, await store.CountsAsync(EarlierStores.Marker, To, null, default));

            await using var reference = await DuckDbAnalyticsStore.OpenAsync(null);
            await reference.CommitAsync(stored, default);
            foreach (var summary in new[] { "SELECT * FROM player_days ORDER BY day, install, run", "SELECT * FROM arg_counts ORDER BY day, name, arg, run", "SELECT * FROM install_cohorts ORDER BY install, run, version, profile" })
            {
                var rows = await store.QueryAsync(summary, [], default);
                if (version > 0 && !rebuilds) Assert.Empty(rows);
                else Assert.Equal(await reference.QueryAsync(summary, [], default), rows);
            }
        }

        var schemaLines = log.Lines.Where(l => l.Text.Contains("schema version", StringComparison.Ordinal)).Select(l => l.Text).ToList();
        string? line = version switch
        {
            0 => $"Analytics: new store at schema version {current}",
            _ when version == current => null,
            _ => $"Analytics: store migrated from schema version {version} to {current} in one transaction"
                + (rebuilds ? $"; summary tables rebuilt from {events.Count} raw events" : ""),
        };
        Assert.Equal(line is null ? [] : [line], schemaLines);
        Assert.Equal(current, await raw.CountAsync("SELECT max(version) FROM schema_version"));

        // A second opening finds nothing to do and says nothing about the schema.
        log.Lines.Clear();
        await using (var again = await StoreSetting.OpenAsync(setting, _folder.Path, factory.CreateLogger("test")))
            Assert.Equal(version == 0 ? 0 : events.Count, (await again.InstallsAsync(default)).Sum(i => i.Events) + events.Count(e => e.Install.Length == 0));
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("schema version", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task A_store_newer_than_the_program_is_refused_with_a_clear_reason_and_left_as_it_was(string engine)
    {
        var (setting, raw) = NewDatabase(engine);
        var events = SamplePopulation.Make(seed: 8, installs: 2, eventsPerInstall: 10);
        using var factory = LoggerFactory.Create(_ => { });
        await using (var store = await StoreSetting.OpenAsync(setting, _folder.Path, factory.CreateLogger("test")))
            await store.CommitAsync(events, default);
        var later = SchemaSteps.Current + 1;
        await raw.ExecuteAsync($"INSERT INTO schema_version VALUES ({later}, 'a later program')");

        var refused = await Assert.ThrowsAsync<StoreTooNewException>(() => StoreSetting.OpenAsync(setting, _folder.Path, factory.CreateLogger("test")));

        Assert.Contains($"has schema version {later}, newer than this program's {SchemaSteps.Current}; it was not opened", refused.Message);
        Assert.Equal(events.Count, await raw.CountAsync("SELECT count(*) FROM events"));
        Assert.Equal(later, await raw.CountAsync("SELECT max(version) FROM schema_version"));
    }

    [Fact]
    public void Steps_are_numbered_one_by_one_from_1()
    {
        Assert.Equal(Enumerable.Range(1, SchemaSteps.All.Count), SchemaSteps.All.Select(s => s.Version));
    }

    public void Dispose() => _folder.Dispose();

    private (string Setting, RawDatabase Raw) NewDatabase(string engine)
    {
        if (engine == StoreUnderTest.Postgres)
        {
            var url = postgres.Cluster.NewDatabaseUrl();
            return (url, new RawDatabase(engine, url));
        }
        return (StoreSetting.DuckDb, new RawDatabase(engine, _folder.File(DuckDbAnalyticsStore.FileName)));
    }
}
