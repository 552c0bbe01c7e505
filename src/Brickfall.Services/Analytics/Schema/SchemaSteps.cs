namespace Brickfall.Services.Analytics.Schema;

/// <summary>
/// Every version of the store's tables, oldest first. To change the schema, append one step with the next number
/// (never edit a step that has shipped: stores out there already ran it), and set
/// <see cref="SchemaStep.RebuildsSummaries"/> when the summary tables must be filled again from the raw events.
/// The statements are written out here as they ran, so a later change elsewhere cannot change an old step.
/// </summary>
public static class SchemaSteps
{
    private const string EventColumns = """
            install TEXT NOT NULL,
            seq BIGINT,
            session TEXT NOT NULL,
            time TIMESTAMP NOT NULL,
            day DATE NOT NULL,
            name TEXT NOT NULL,
            network TEXT NOT NULL,
            kind TEXT NOT NULL,
            run TEXT NOT NULL,
            args TEXT NOT NULL,
            flagged BOOLEAN NOT NULL,
            received TIMESTAMP NOT NULL)
        """;

    private const string EventsWithKey = "CREATE TABLE IF NOT EXISTS events (\n    id UUID PRIMARY KEY,\n" + EventColumns;

    /// <summary>
    /// The raw events for a store whose one writer keeps the ids unique itself: DuckDB's primary-key index costs more
    /// with every row (ingest fell from about 270,000 to 80,000 rows a second over five million rows here, and the file
    /// grew tenfold), while a range check on time-ordered ids stays flat.
    /// </summary>
    internal const string EventsWithoutKey = "CREATE TABLE IF NOT EXISTS events (\n    id UUID NOT NULL,\n" + EventColumns;

    private const string RollupV1 = """
        CREATE TABLE IF NOT EXISTS rollup (
            day DATE NOT NULL, name TEXT NOT NULL, network TEXT NOT NULL, kind TEXT NOT NULL, run TEXT NOT NULL,
            count BIGINT NOT NULL, PRIMARY KEY (day, name, network, kind, run))
        """;

    private const string PlayerDaysV2 = """
        CREATE TABLE IF NOT EXISTS player_days (
            day DATE NOT NULL, install TEXT NOT NULL, run TEXT NOT NULL, sessions BIGINT NOT NULL, games BIGINT NOT NULL,
            top_floor BIGINT NOT NULL, PRIMARY KEY (day, install, run))
        """;

    private const string ArgCountsV3 = """
        CREATE TABLE IF NOT EXISTS arg_counts (
            day DATE NOT NULL, name TEXT NOT NULL, arg TEXT NOT NULL, run TEXT NOT NULL, count BIGINT NOT NULL,
            total FLOAT8 NOT NULL, PRIMARY KEY (day, name, arg, run))
        """;

    private const string RollupV6 = """
        CREATE TABLE rollup (
            day DATE NOT NULL, name TEXT NOT NULL, network TEXT NOT NULL, kind TEXT NOT NULL, run TEXT NOT NULL,
            version TEXT NOT NULL, profile TEXT NOT NULL, count BIGINT NOT NULL,
            PRIMARY KEY (day, name, network, kind, run, version, profile))
        """;

    /// <summary>Per install and day: sessions and games started and the highest floor reached, kept beside the rollup.</summary>
    private const string PlayerDaysV6 = """
        CREATE TABLE player_days (
            day DATE NOT NULL, install TEXT NOT NULL, run TEXT NOT NULL, version TEXT NOT NULL, profile TEXT NOT NULL,
            sessions BIGINT NOT NULL, games BIGINT NOT NULL, top_floor BIGINT NOT NULL,
            impressions BIGINT NOT NULL DEFAULT 0, value_micros BIGINT NOT NULL DEFAULT 0,
            PRIMARY KEY (day, install, run, version, profile))
        """;

    /// <summary>Per day, event name, argument (see <see cref="EventArgument"/>) and run: events and their summed lengths.</summary>
    private const string ArgCountsV6 = """
        CREATE TABLE arg_counts (
            day DATE NOT NULL, name TEXT NOT NULL, arg TEXT NOT NULL, run TEXT NOT NULL, version TEXT NOT NULL,
            profile TEXT NOT NULL, count BIGINT NOT NULL, total FLOAT8 NOT NULL,
            PRIMARY KEY (day, name, arg, run, version, profile))
        """;

    /// <summary>
    /// Per game (its id from the game's saved progress) and run: the day it started as a new game (null while only a
    /// resumed board of it is known), the version and profile it started on, and the highest floor it reached in any session.
    /// </summary>
    private const string GamesV11 = """
        CREATE TABLE IF NOT EXISTS games (
            game TEXT NOT NULL, run TEXT NOT NULL, start_day DATE, version TEXT NOT NULL, profile TEXT NOT NULL,
            top_floor BIGINT NOT NULL, PRIMARY KEY (game, run))
        """;

    /// <summary>
    /// Per install, run, version and profile: the first day of its rows in "player_days". An install's cohort under
    /// any choice of run, version and profile is the earliest first day of its rows that match, so the console's cohort
    /// figures read one row per install instead of every day it played.
    /// </summary>
    private const string InstallCohortsV12 = """
        CREATE TABLE IF NOT EXISTS install_cohorts (
            install TEXT NOT NULL, run TEXT NOT NULL, version TEXT NOT NULL, profile TEXT NOT NULL, first_day DATE NOT NULL,
            PRIMARY KEY (install, run, version, profile))
        """;

    public static readonly IReadOnlyList<SchemaStep> All =
    [
        new(1, "raw events and the rollup", [EventsWithKey, RollupV1]) { DuckDbSql = [EventsWithoutKey, RollupV1] },
        new(2, "player_days", [PlayerDaysV2]) { RebuildsSummaries = true },
        new(3, "arg_counts", [ArgCountsV3]) { RebuildsSummaries = true },
        new(4, "impressions and revenue per install and day; revenue per network and kind",
            ["ALTER TABLE player_days ADD COLUMN impressions BIGINT DEFAULT 0", "ALTER TABLE player_days ADD COLUMN value_micros BIGINT DEFAULT 0"])
        {
            RebuildsSummaries = true,
        },
        new(5, "the maker's settings and their history", [Settings.SettingsSql.CreateSettings, Settings.SettingsSql.CreateHistory]),
        new(6, "the game's version and profile on every event and in the summaries' keys",
            [
                "ALTER TABLE events ADD COLUMN version TEXT NOT NULL DEFAULT ''",
                "ALTER TABLE events ADD COLUMN profile TEXT NOT NULL DEFAULT ''",
                "DROP TABLE rollup", RollupV6, "DROP TABLE player_days", PlayerDaysV6, "DROP TABLE arg_counts", ArgCountsV6,
            ])
        {
            // DuckDB adds no column with a constraint; the store's writers never leave them null.
            DuckDbSql =
            [
                "ALTER TABLE events ADD COLUMN version TEXT DEFAULT ''",
                "ALTER TABLE events ADD COLUMN profile TEXT DEFAULT ''",
                "DROP TABLE rollup", RollupV6, "DROP TABLE player_days", PlayerDaysV6, "DROP TABLE arg_counts", ArgCountsV6,
            ],
            RebuildsSummaries = true,
        },
        // DuckDB keeps one table: one process writes it, and its row groups already skip days a query does not ask for.
        new(7, "raw events partitioned by day (PostgreSQL)", EventPartitions.Partition) { DuckDbSql = [] },
        new(8, "game starts counted as new games or resumed boards", []) { RebuildsSummaries = true },
        new(9, "promotion steps counted by their source", []) { RebuildsSummaries = true },
        new(10, "indexes for the console's reads of players' days", ReadIndexes.Postgres) { DuckDbSql = [] },
        new(11, "games followed across sessions by their id: start day and highest floor", [GamesV11]) { RebuildsSummaries = true },
        new(12, "each install's first day (its cohort)", [InstallCohortsV12]) { RebuildsSummaries = true },
    ];

    /// <summary>The version this program writes and reads.</summary>
    public static int Current => All[^1].Version;
}
