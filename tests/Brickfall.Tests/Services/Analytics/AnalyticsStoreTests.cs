using Brickfall.Services.Analytics;
using Brickfall.Services.Analytics.Reads;
using Brickfall.Services.MakerConsole;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Services.Analytics;

/// <summary>Both stores, held to the same behaviour: every case runs on DuckDB and on PostgreSQL.</summary>
[Collection(PostgresCollection.Name)]
public sealed class AnalyticsStoreTests(PostgresClusterHolder postgres)
{
    private static readonly DateOnly From = DateOnly.FromDateTime(SamplePopulation.FirstDay);
    private static readonly DateOnly To = From.AddDays(30);

    public static TheoryData<string> Engines => StoreUnderTest.Engines();

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task A_batch_sent_twice_or_overlapping_another_is_stored_and_counted_once(string engine)
    {
        await using var s = await StoreUnderTest.OpenAsync(engine, postgres);
        var events = SamplePopulation.Make(seed: 3, installs: 5, eventsPerInstall: 40);
        var firstHalf = events.Take(events.Count / 2).ToList();

        Assert.Equal(new CommitResult(firstHalf.Count, 0), await s.Store.CommitAsync(firstHalf, default));
        Assert.Equal(new CommitResult(0, firstHalf.Count), await s.Store.CommitAsync(firstHalf, default));
        Assert.Equal(new CommitResult(events.Count - firstHalf.Count, firstHalf.Count), await s.Store.CommitAsync(events, default));

        Assert.Equal(SamplePopulation.ExpectedCounts(events), await s.Store.CountsAsync(From, To, null, default));
        var rows = await s.Store.QueryAsync("SELECT count(*), count(DISTINCT id), (SELECT sum(count)::BIGINT FROM rollup) FROM events", [], default);
        Assert.Equal(new object?[] { (long)events.Count, (long)events.Count, (long)events.Count }, rows.Single());
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task An_id_repeated_inside_one_batch_is_stored_once(string engine)
    {
        await using var s = await StoreUnderTest.OpenAsync(engine, postgres);
        var e = SamplePopulation.Event(Guid.NewGuid().ToString(), 1, "", SamplePopulation.FirstDay, "game_start");

        Assert.Equal(new CommitResult(1, 2), await s.Store.CommitAsync([e, e, e with { Name = "game_over" }], default));
        Assert.Equal([new DayCount(From, "game_start", "", "", 1)], await s.Store.CountsAsync(From, From, null, default));
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task Installs_show_their_events_highest_sequence_number_and_the_numbers_missing_below_it(string engine)
    {
        await using var s = await StoreUnderTest.OpenAsync(engine, postgres);
        string whole = "00000000-0000-4000-8000-000000000001", gappy = "00000000-0000-4000-8000-000000000002";
        var t = SamplePopulation.FirstDay;
        var events = Enumerable.Range(1, 10).Select(n => SamplePopulation.Event(whole, n, "", t.AddSeconds(n), "game_start"))
            .Concat(new long[] { 1, 2, 3, 5, 6, 8, 9, 12 }.Select(n => SamplePopulation.Event(gappy, n, "", t.AddSeconds(n), "game_start")))
            .Append(SamplePopulation.Event(gappy, null, "", t, "ad_request", "admob", "video"))
            .Append(SamplePopulation.Event("", null, "", t, "ad_request", "admob", "video"))
            .ToList();
        await s.Store.CommitAsync(events, default);

        Assert.Equal(
            [new InstallSummary(whole, 10, 10, 0), new InstallSummary(gappy, 9, 12, 4)],
            await s.Store.InstallsAsync(default));
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task Counts_keep_to_the_days_asked_and_to_one_run_when_one_is_named(string engine)
    {
        await using var s = await StoreUnderTest.OpenAsync(engine, postgres);
        var players = SamplePopulation.Make(seed: 5, installs: 4, eventsPerInstall: 30);
        var simulated = SamplePopulation.Make(seed: 6, installs: 4, eventsPerInstall: 30, run: "sim-seed6");
        await s.Store.CommitAsync([.. players, .. simulated], default);
        var day2 = From.AddDays(2);
        var day4 = From.AddDays(4);

        Assert.Equal(SamplePopulation.ExpectedCounts(players, run: ""), await s.Store.CountsAsync(From, To, "", default));
        Assert.Equal(SamplePopulation.ExpectedCounts(simulated, run: "sim-seed6"), await s.Store.CountsAsync(From, To, "sim-seed6", default));
        Assert.Equal(
            SamplePopulation.ExpectedCounts([.. players, .. simulated]).Where(c => c.Day >= day2 && c.Day <= day4),
            await s.Store.CountsAsync(day2, day4, null, default));
        Assert.Empty(await s.Store.CountsAsync(From, To, "no-such-run", default));
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task Every_field_comes_back_as_it_went_in(string engine)
    {
        await using var s = await StoreUnderTest.OpenAsync(engine, postgres);
        var install = Guid.NewGuid().ToString();
        var session = Guid.NewGuid().ToString();
        var time = new DateTime(2026, 12, 3, 23, 59, 59, 123, DateTimeKind.Utc);
        var future = SamplePopulation.Event(install, 2, session, new DateTime(2099, 1, 1, 0, 0, 0, DateTimeKind.Utc), "game_over", flagged: true);
        var e = SamplePopulation.Event(install, 1, session, time, "promo_collected", "own", "interstitial", "r1",
            """{"package":"com.x.y","coins":150,"nested":[1,{"a":null}],"ok":true}""");
        await s.Store.CommitAsync([e, future], default);

        var rows = await s.Store.QueryAsync(
            "SELECT CAST(id AS TEXT), install, seq, session, time, day, name, network, kind, run, args, flagged FROM events WHERE seq = $1", [1L], default);
        Assert.Equal(
            new object?[] { e.Id.ToString(), install, 1L, session, DateTime.SpecifyKind(time, DateTimeKind.Unspecified), DateOnly.FromDateTime(time),
                "promo_collected", "own", "interstitial", "r1", e.Args, false },
            rows.Single().Select<object?, object?>(v => v is DateTime d ? DateTime.SpecifyKind(d, DateTimeKind.Unspecified) : v));
        Assert.Equal([true], (await s.Store.QueryAsync("SELECT flagged FROM events WHERE seq = $1", [2L], default)).Single());
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task Commits_racing_each_other_with_the_same_events_store_each_once(string engine)
    {
        await using var s = await StoreUnderTest.OpenAsync(engine, postgres);
        var events = SamplePopulation.Make(seed: 9, installs: 8, eventsPerInstall: 50);
        var batches = Enumerable.Range(0, 12).Select(i => events.Skip(i * 30 % events.Count).Take(150).ToList()).ToList();

        var results = await Task.WhenAll(batches.Concat(batches).Select(b => Task.Run(() => s.Store.CommitAsync(b, default))));
        var sent = batches.SelectMany(b => b).DistinctBy(e => e.Id).ToList();

        Assert.Equal(sent.Count, results.Sum(r => r.Committed));
        Assert.Equal(SamplePopulation.ExpectedCounts(sent), await s.Store.CountsAsync(From, To, null, default));
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task The_summary_tables_hold_what_the_stored_events_give_after_racing_overlapping_and_repeated_commits(string engine)
    {
        await using var s = await StoreUnderTest.OpenAsync(engine, postgres);
        var events = SamplePopulation.Make(seed: 21, installs: 30, eventsPerInstall: 60, run: "r");
        // Batches of a device's size that overlap their neighbours, each sent twice at once, then all of it once more.
        var batches = Enumerable.Range(0, (events.Count + 59) / 60).Select(i => events.Skip(i * 60).Take(100).ToList()).ToList();
        var racing = await Task.WhenAll(batches.Concat(batches).Select(b => Task.Run(() => s.Store.CommitAsync(b, default))));
        var again = await s.Store.CommitAsync(events, default);

        Assert.Equal(events.Count, racing.Sum(r => r.Committed));
        Assert.Equal(new CommitResult(0, events.Count), again);
        var stored = await s.Store.QueryAsync("SELECT CAST(id AS TEXT), install, seq, session, time, name, network, kind, run, args, flagged, version, profile FROM events", [], default);
        Assert.Equal(events.Select(e => e.Id).Order(), stored.Select(r => Guid.Parse((string)r[0]!)).Order());
        var totals = NewEventTotals.Of(stored.Select(r => new AnalyticsEvent(Guid.Parse((string)r[0]!), (string)r[1]!, (long?)r[2], (string)r[3]!,
            DateTime.SpecifyKind((DateTime)r[4]!, DateTimeKind.Utc), (string)r[5]!, (string)r[6]!, (string)r[7]!, (string)r[8]!, (string)r[9]!, (bool)r[10]!, (string)r[11]!, (string)r[12]!)));

        Assert.Equal(
            totals.Counts.Select(c => $"{c.Key.Day} {c.Key.Name} {c.Key.Network} {c.Key.Kind} {c.Key.Run} {c.Key.Version} {c.Key.Profile} {c.Value}").Order(StringComparer.Ordinal),
            (await s.Store.QueryAsync("SELECT day, name, network, kind, run, version, profile, count FROM rollup", [], default))
                .Select(r => $"{r[0]} {r[1]} {r[2]} {r[3]} {r[4]} {r[5]} {r[6]} {r[7]}").Order(StringComparer.Ordinal));
        Assert.Equal(
            totals.PlayerDays.Select(p => $"{p.Key.Day} {p.Key.Install} {p.Key.Run} {p.Key.Version} {p.Key.Profile} {p.Value.Sessions} {p.Value.Games} {p.Value.TopFloor} {p.Value.Impressions} {p.Value.ValueMicros}").Order(StringComparer.Ordinal),
            (await s.Store.QueryAsync("SELECT day, install, run, version, profile, sessions, games, top_floor, impressions, value_micros FROM player_days", [], default))
                .Select(r => $"{r[0]} {r[1]} {r[2]} {r[3]} {r[4]} {r[5]} {r[6]} {r[7]} {r[8]} {r[9]}").Order(StringComparer.Ordinal));
        Assert.Equal(
            totals.ArgCounts.Select(a => $"{a.Key.Day} {a.Key.Name} {a.Key.Arg} {a.Key.Run} {a.Key.Version} {a.Key.Profile} {a.Value.Count} {a.Value.Total:F3}").Order(StringComparer.Ordinal),
            (await s.Store.QueryAsync("SELECT day, name, arg, run, version, profile, count, total FROM arg_counts", [], default))
                .Select(r => $"{r[0]} {r[1]} {r[2]} {r[3]} {r[4]} {r[5]} {r[6]} {(double)r[7]!:F3}").Order(StringComparer.Ordinal));
        Assert.Equal(
            totals.Cohorts.Select(c => $"{c.Key.Install} {c.Key.Run} {c.Key.Version} {c.Key.Profile} {c.Value}").Order(StringComparer.Ordinal),
            (await s.Store.QueryAsync("SELECT install, run, version, profile, first_day FROM install_cohorts", [], default))
                .Select(r => $"{r[0]} {r[1]} {r[2]} {r[3]} {r[4]}").Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task The_console_queries_count_players_once_however_often_their_events_arrive(string engine)
    {
        await using var s = await StoreUnderTest.OpenAsync(engine, postgres);
        var events = SamplePopulation.Make(seed: 12, installs: 40, eventsPerInstall: 50);
        await s.Store.CommitAsync(events.Take(1200).ToList(), default);
        await s.Store.CommitAsync(events.Skip(800).ToList(), default);
        var days = new FigureQuery(From, To);

        var players = events.Where(e => NewEventTotals.PlayerDayOf(e) is not null).ToList();
        var sessions = players.Where(e => e.Name == "session_start").ToList();
        Assert.Equal(
            sessions.GroupBy(e => e.Day).OrderBy(g => g.Key).Select(g => new object?[] { g.Key, (long)g.Select(e => e.Install).Distinct().Count() }),
            await s.Store.ReadAsync(FigureTable.DailyActive, days, default));

        Assert.Equal(
            events.Where(e => e.Name == "floor_reached").GroupBy(e => e.Floor).Select(g => (g.Key, (long)g.Count())).OrderBy(r => r.Key),
            (await s.Store.ReadAsync(FigureTable.EventArguments, days, default)).Where(r => (string)r[0]! == "floor_reached")
                .Select(r => ((long?)long.Parse((string)r[1]!, System.Globalization.CultureInfo.InvariantCulture), (long)r[2]!)).OrderBy(r => r.Item1));

        var cohorts = players.GroupBy(e => e.Install).ToDictionary(g => g.Key, g => g.Min(e => e.Day));
        Assert.Equal(
            cohorts.GroupBy(c => c.Value).OrderBy(g => g.Key).Select(g => new object?[] { g.Key, (long)g.Count() }),
            await s.Store.ReadAsync(FigureTable.Cohorts, days, default));
        // The grid: per cohort and day since install (0 to 30), the installs with a session that day.
        var grid = cohorts.SelectMany(c => Enumerable.Range(0, 31).Where(d => sessions.Any(e => e.Install == c.Key && e.Day == c.Value.AddDays(d)))
                .Select(d => (Cohort: c.Value, Since: (long)d)))
            .GroupBy(x => x).OrderBy(g => g.Key.Cohort).ThenBy(g => g.Key.Since).Select(g => new object?[] { g.Key.Cohort, g.Key.Since, (long)g.Count() });
        Assert.Equal(grid, await s.Store.ReadAsync(FigureTable.Retention, days, default));

        // Each game once: started as a new game in the range, by the highest floor of its events.
        var games = events.Where(e => e.GameId is not null).GroupBy(e => e.GameId!)
            .Select(g => (Start: g.Where(e => e.Name == "game_start").Select(e => (DateOnly?)e.Day).Min(), Top: g.Max(e => e.Floor ?? 0)))
            .Where(g => g.Start >= From && g.Start <= To).ToList();
        Assert.NotEmpty(games);
        Assert.Equal(
            games.GroupBy(g => g.Top).OrderBy(g => g.Key).Select(g => new object?[] { g.Key, (long)g.Count() }),
            await s.Store.ReadAsync(FigureTable.GameFloors, days, default));

        // Every summary runs on both engines; these players were never enrolled in an experiment (the experiments' reads
        // have a test of their own).
        foreach (var table in Enum.GetValues<FigureTable>().Where(t => t != FigureTable.ExperimentEnrolments)) Assert.NotEmpty(await s.Store.ReadAsync(table, days, default));
    }

    [Fact]
    public async Task A_seeded_population_gives_the_same_counts_and_installs_in_both_stores()
    {
        var events = SamplePopulation.Make(seed: 1, installs: 30, eventsPerInstall: 60);
        var answers = new List<(IReadOnlyList<DayCount>, IReadOnlyList<InstallSummary>)>();
        foreach (var engine in Engines.Select<object[], string>(row => (string)row[0]))
        {
            await using var s = await StoreUnderTest.OpenAsync(engine, postgres);
            foreach (var batch in events.Chunk(500)) await s.Store.CommitAsync(batch, default);
            answers.Add((await s.Store.CountsAsync(From, To, null, default), await s.Store.InstallsAsync(default)));
        }

        Assert.All(answers, a => Assert.Equal(SamplePopulation.ExpectedCounts(events), a.Item1));
        Assert.All(answers, a => Assert.Equal(30, a.Item2.Count(i => i.Missing == 0 && i.MaxSeq == 60)));
    }

    [PostgresFact]
    public async Task A_postgres_store_whose_database_went_away_is_unavailable_and_answers_so_on_every_call()
    {
        var url = postgres.Cluster.NewDatabaseUrl();
        await using var store = await PostgresAnalyticsStore.OpenAsync(url);
        postgres.Cluster.DropDatabase(url);

        var e = SamplePopulation.Event("", null, "", SamplePopulation.FirstDay, "game_start");
        await Assert.ThrowsAsync<StoreUnavailableException>(() => store.CommitAsync([e], default));
        await Assert.ThrowsAsync<StoreUnavailableException>(() => store.CountsAsync(From, To, null, default));
        Assert.False(await store.PingAsync(default));
    }

    [Theory]
    [InlineData("mysql://root@127.0.0.1/db")]
    [InlineData("postgres://127.0.0.1:5432")]
    [InlineData("duckdb-file")]
    public async Task A_store_that_does_not_open_stands_as_unavailable_with_a_clear_log_line(string setting)
    {
        var log = new CapturedLog();
        using var factory = Microsoft.Extensions.Logging.LoggerFactory.Create(log.Configure);
        await using var store = await StoreSetting.OpenAsync(setting, null, factory.CreateLogger("test"));

        Assert.IsType<UnavailableStore>(store);
        Assert.False(await store.PingAsync(default));
        await Assert.ThrowsAsync<StoreUnavailableException>(() => store.CommitAsync([], default));
        Assert.True(log.Has(Microsoft.Extensions.Logging.LogLevel.Error, "Analytics: the store did not open"));
    }

    [Fact]
    public async Task A_postgres_store_that_does_not_answer_yet_stays_unavailable_and_keeps_trying()
    {
        var log = new CapturedLog();
        using var factory = Microsoft.Extensions.Logging.LoggerFactory.Create(log.Configure);
        await using var store = await StoreSetting.OpenAsync("postgres://postgres@127.0.0.1:1/nothing", null, factory.CreateLogger("test"));

        var postgres = Assert.IsType<PostgresAnalyticsStore>(store);
        Assert.False(postgres.Prepared);
        Assert.False(await store.PingAsync(default));
        await Assert.ThrowsAsync<StoreUnavailableException>(() => store.CommitAsync([SamplePopulation.Make(seed: 1, installs: 1, eventsPerInstall: 1)[0]], default));
        Assert.True(log.Has(Microsoft.Extensions.Logging.LogLevel.Error, "does not answer yet, the collector answers 503 until it does"));
    }

    [Fact]
    public async Task A_duckdb_file_that_is_not_a_database_leaves_the_store_unavailable_and_the_file_untouched()
    {
        using var folder = new Runtime.Storage.TempDirectory();
        var path = folder.File(DuckDbAnalyticsStore.FileName);
        await File.WriteAllTextAsync(path, "not a database, and not to be overwritten");
        using var factory = Microsoft.Extensions.Logging.LoggerFactory.Create(_ => { });

        await using var store = await StoreSetting.OpenAsync(StoreSetting.DuckDb, folder.Path, factory.CreateLogger("test"));

        Assert.IsType<UnavailableStore>(store);
        Assert.Equal("not a database, and not to be overwritten", await File.ReadAllTextAsync(path));
    }

    [Fact]
    public async Task The_duckdb_store_keeps_its_events_across_a_reopen()
    {
        using var folder = new Runtime.Storage.TempDirectory();
        var events = SamplePopulation.Make(seed: 4, installs: 3, eventsPerInstall: 20);
        await using (var first = await DuckDbAnalyticsStore.OpenAsync(folder.Path)) await first.CommitAsync(events, default);

        await using var again = await DuckDbAnalyticsStore.OpenAsync(folder.Path);
        Assert.Equal(new CommitResult(0, events.Count), await again.CommitAsync(events, default));
        Assert.Equal(SamplePopulation.ExpectedCounts(events), await again.CountsAsync(From, To, null, default));
    }
}
