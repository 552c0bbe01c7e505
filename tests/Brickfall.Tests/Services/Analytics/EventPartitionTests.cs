using Brickfall.Services.Analytics;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Services.Analytics;

/// <summary>PostgreSQL's raw events in one table per day: made as days come, migrated from a store made before, dropped by retention.</summary>
[Collection(PostgresCollection.Name)]
public sealed class EventPartitionTests(PostgresClusterHolder postgres)
{
    private static readonly DateOnly From = DateOnly.FromDateTime(SamplePopulation.FirstDay);

    [PostgresTheory]
    [InlineData(0)]
    [InlineData(3)]
    public async Task The_raw_events_are_partitioned_by_day_and_a_batch_sent_again_is_stored_once(int version)
    {
        var url = postgres.Cluster.NewDatabaseUrl();
        var db = new RawDatabase(StoreUnderTest.Postgres, url);
        var before = SamplePopulation.Make(seed: 41, installs: 3, eventsPerInstall: 30);
        await EarlierStores.WriteAsync(db, version, before);
        await using var store = await PostgresAnalyticsStore.OpenAsync(url);
        var events = SamplePopulation.Make(seed: 42, installs: 4, eventsPerInstall: 40);

        Assert.Equal(new CommitResult(events.Count, 0), await store.CommitAsync(events, default));
        Assert.Equal(new CommitResult(0, events.Count), await store.CommitAsync(events, default));

        var kept = version == 0 ? [] : before;
        var days = kept.Concat(events).Select(e => e.Day).Distinct().Count();
        Assert.Equal(1, await db.CountAsync("SELECT count(*) FROM pg_partitioned_table WHERE partrelid = 'events'::regclass"));
        Assert.Equal(days, await db.CountAsync("SELECT count(*) FROM pg_inherits WHERE inhparent = 'events'::regclass"));
        Assert.Equal(kept.Count + events.Count, await db.CountAsync("SELECT count(DISTINCT id) FROM events"));
        Assert.Equal(kept.Count + events.Count, await db.CountAsync("SELECT count(*) FROM events"));
        Assert.Equal(0, await db.CountAsync("SELECT count(*) FROM pg_class WHERE relname = 'events_unpartitioned'"));
    }

    [PostgresFact]
    public async Task Retention_drops_whole_old_days_and_keeps_their_summaries()
    {
        var url = postgres.Cluster.NewDatabaseUrl();
        var db = new RawDatabase(StoreUnderTest.Postgres, url);
        await using var store = await PostgresAnalyticsStore.OpenAsync(url);
        var events = SamplePopulation.Make(seed: 43, installs: 5, eventsPerInstall: 60);
        await store.CommitAsync(events, default);
        var counts = await store.CountsAsync(From, From.AddDays(30), null, default);
        var cutoff = events.Select(e => e.Day).Distinct().Order().Skip(2).First();

        var dropped = await store.DropRawDaysBeforeAsync(cutoff, default);

        Assert.Equal(events.Select(e => e.Day).Where(d => d < cutoff).Distinct().Order(), dropped);
        Assert.Equal(events.Count(e => e.Day >= cutoff), await db.CountAsync("SELECT count(*) FROM events"));
        Assert.Equal(counts, await store.CountsAsync(From, From.AddDays(30), null, default));
        Assert.Empty(await store.DropRawDaysBeforeAsync(cutoff, default));

        // A late event of a dropped day still goes in: its day's table is made again, on this instance and on another.
        var late = events.First(e => e.Day < cutoff) with { Id = Guid.CreateVersion7() };
        Assert.Equal(new CommitResult(1, 0), await store.CommitAsync([late], default));
        await using var other = await PostgresAnalyticsStore.OpenAsync(url);
        await other.DropRawDaysBeforeAsync(cutoff, default);
        Assert.Equal(new CommitResult(1, 0), await store.CommitAsync([late with { Id = Guid.CreateVersion7() }], default));
    }

    [PostgresFact]
    public async Task Services_with_a_retention_setting_drop_the_old_days_when_they_start()
    {
        var url = postgres.Cluster.NewDatabaseUrl();
        var db = new RawDatabase(StoreUnderTest.Postgres, url);
        var events = SamplePopulation.Make(seed: 44, installs: 4, eventsPerInstall: 60);
        await using (var store = await PostgresAnalyticsStore.OpenAsync(url)) await store.CommitAsync(events, default);
        var lastDay = events.Max(e => e.Day);
        var log = new System.Collections.Concurrent.ConcurrentQueue<string>();

        await using var server = await Brickfall.Services.ServicesServer.StartAsync(new Brickfall.Services.ServicesOptions
        {
            Store = url,
            RetentionDays = 2,
            Clock = new FixedClock(lastDay.ToDateTime(new TimeOnly(12, 0), DateTimeKind.Utc)),
            Log = log.Enqueue,
        });
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!log.Any(l => l.StartsWith("analytics: raw events of ", StringComparison.Ordinal)))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), string.Join("\n", log));
            await Task.Delay(10);
        }

        Assert.Equal(events.Count(e => e.Day >= lastDay.AddDays(-1)), await db.CountAsync("SELECT count(*) FROM events"));
        Assert.Equal(events.Count, await db.CountAsync("SELECT sum(count) FROM rollup"));
    }

    private sealed class FixedClock(DateTime utc) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(utc);
    }
}
