using Brickfall.Services.Analytics;
using Brickfall.Services.MakerConsole;
using Brickfall.Tests.Runtime.Storage;
using Brickfall.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Brickfall.Tests.Services.Analytics;

/// <summary>
/// "Games reaching floor N": each new game of the range once, by the highest floor its board reached in any session,
/// as both stores keep it at ingest and as a migration rebuilds it from the raw events.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class GameFloorsStoreTests(PostgresClusterHolder postgres) : IDisposable
{
    private static readonly DateTime Before = SamplePopulation.FirstDay.AddHours(20);
    private static readonly DateOnly From = DateOnly.FromDateTime(Before).AddDays(1);
    private static readonly DateOnly To = From.AddDays(1);

    private readonly TempDirectory _folder = new();

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string> Engines => StoreUnderTest.Engines();

    /// <summary>
    /// Game "a" starts on the range's first day and is resumed the next day in another session; "b" starts and ends on
    /// the first day; "e" starts on the last day; "c" started the evening before the range and is resumed in it; "d" is
    /// a board saved before games had ids (it gets one on resume, and no start); one floor comes from a sender without ids.
    /// </summary>
    private static List<AnalyticsEvent> Fixture()
    {
        var day1 = From.ToDateTime(new TimeOnly(22, 0), DateTimeKind.Utc);
        var day2 = day1.AddHours(4);
        AnalyticsEvent At(DateTime t, string session, string name, string args) => SamplePopulation.Event("install-1", null, session, t, name, args: args);
        AnalyticsEvent Start(DateTime t, string session, string game, bool resumed) =>
            At(t, session, "game_start", $$"""{"resumed":{{(resumed ? "true" : "false")}},"game_id":"{{game}}"}""");
        AnalyticsEvent Floor(DateTime t, string session, string name, int floor, string game) =>
            At(t, session, name, $$"""{"floor":{{floor}},"game_id":"{{game}}"}""");
        return
        [
            Start(Before, "s0", "c", resumed: false), Floor(Before.AddMinutes(5), "s0", "floor_reached", 10, "c"),
            Start(day1, "s1", "a", resumed: false), Floor(day1.AddMinutes(5), "s1", "floor_reached", 10, "a"),
            Start(day1.AddMinutes(10), "s1", "b", resumed: false), Floor(day1.AddMinutes(15), "s1", "floor_reached", 10, "b"),
            Floor(day1.AddMinutes(16), "s1", "game_over", 12, "b"),
            Start(day1.AddMinutes(20), "s2", "c", resumed: true), Floor(day1.AddMinutes(25), "s2", "floor_reached", 50, "c"),
            Start(day2, "s3", "a", resumed: true), Floor(day2.AddMinutes(5), "s3", "floor_reached", 20, "a"),
            Floor(day2.AddMinutes(6), "s3", "floor_reached", 30, "a"), Floor(day2.AddMinutes(7), "s3", "game_over", 34, "a"),
            Start(day2.AddMinutes(10), "s3", "d", resumed: true), Floor(day2.AddMinutes(15), "s3", "floor_reached", 20, "d"),
            Start(day2.AddMinutes(20), "s3", "e", resumed: false), Floor(day2.AddMinutes(21), "s3", "game_over", 5, "e"),
            At(day2.AddMinutes(30), "s4", "floor_reached", """{"floor":100}"""),
        ];
    }

    /// <summary>Of the three new games of the range (a, b, e): two reached floor 10, one floor 20, none floor 50 or 100.</summary>
    private static void AssertFloors(PlayFigures play)
    {
        Assert.Equal(3, play.FloorGames);
        Assert.Equal(
            [(10, 2L, Math.Round(2 / 3.0, 9)), (20, 1L, Math.Round(1 / 3.0, 9)), (50, 0L, 0.0), (100, 0L, 0.0)],
            play.Floors.Select(f => (f.Floor, f.Games, Math.Round(f.Share ?? -1, 9))));
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task Each_new_game_of_the_range_counts_once_by_its_highest_floor_over_its_sessions(string engine)
    {
        await using var s = await StoreUnderTest.OpenAsync(engine, postgres);
        var events = Fixture();
        // The later sessions arrive first, and one batch comes twice: neither changes a game.
        await s.Store.CommitAsync(events.Skip(9).ToList(), default);
        await s.Store.CommitAsync(events, default);
        await s.Store.CommitAsync(events.Take(5).ToList(), default);

        var figures = await new ConsoleFigureReader(s.Store).ReadAsync(new FigureRange(From, To, null), default);
        AssertFloors(figures.Play);
        // The game started before the range and the resumed boards are no new games of it; the started games still are.
        Assert.Equal(3, figures.Play.NewGames);
        Assert.Equal(3, figures.Play.ResumedBoards);
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task A_store_from_before_games_had_ids_rebuilds_them_from_its_raw_events(string engine)
    {
        var (setting, raw) = NewDatabase(engine);
        await EarlierStores.WriteAsync(raw, EarlierStores.Newest, Fixture());
        using var factory = LoggerFactory.Create(_ => { });
        await using var store = await StoreSetting.OpenAsync(setting, _folder.Path, factory.CreateLogger("test"));

        AssertFloors((await new ConsoleFigureReader(store).ReadAsync(new FigureRange(From, To, null), default)).Play);
    }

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
