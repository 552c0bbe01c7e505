using Brickfall.Services.Analytics;
using DuckDB.NET.Data;
using Npgsql;

namespace Brickfall.Tests.Services.Analytics;

/// <summary>
/// Stores as earlier programs left them, written with the tables those programs made (copied here as they shipped,
/// so later changes to the program's own statements cannot change them) and raw events put in row by row. Versions
/// 1 to 3 kept no version table: version 1 had the raw events and the rollup, 2 added "player_days", 3 "arg_counts";
/// 4 recorded its version and kept impressions and revenue in "player_days"; 5 added the maker's settings; 6 put the
/// game's version and profile on the events and in the summaries' keys; 7 partitioned PostgreSQL's raw events by day.
/// </summary>
internal static class EarlierStores
{
    private const string EventsWithKey = """
        CREATE TABLE events (
            id UUID PRIMARY KEY, install TEXT NOT NULL, seq BIGINT, session TEXT NOT NULL, time TIMESTAMP NOT NULL,
            day DATE NOT NULL, name TEXT NOT NULL, network TEXT NOT NULL, kind TEXT NOT NULL, run TEXT NOT NULL,
            args TEXT NOT NULL, flagged BOOLEAN NOT NULL, received TIMESTAMP NOT NULL)
        """;

    private const string EventsWithoutKey = """
        CREATE TABLE events (
            id UUID NOT NULL, install TEXT NOT NULL, seq BIGINT, session TEXT NOT NULL, time TIMESTAMP NOT NULL,
            day DATE NOT NULL, name TEXT NOT NULL, network TEXT NOT NULL, kind TEXT NOT NULL, run TEXT NOT NULL,
            args TEXT NOT NULL, flagged BOOLEAN NOT NULL, received TIMESTAMP NOT NULL)
        """;

    private const string Rollup = """
        CREATE TABLE rollup (
            day DATE NOT NULL, name TEXT NOT NULL, network TEXT NOT NULL, kind TEXT NOT NULL, run TEXT NOT NULL,
            count BIGINT NOT NULL, PRIMARY KEY (day, name, network, kind, run))
        """;

    private const string PlayerDays = """
        CREATE TABLE player_days (
            day DATE NOT NULL, install TEXT NOT NULL, run TEXT NOT NULL, sessions BIGINT NOT NULL, games BIGINT NOT NULL,
            top_floor BIGINT NOT NULL, PRIMARY KEY (day, install, run))
        """;

    private const string ArgCounts = """
        CREATE TABLE arg_counts (
            day DATE NOT NULL, name TEXT NOT NULL, arg TEXT NOT NULL, run TEXT NOT NULL, count BIGINT NOT NULL,
            total FLOAT8 NOT NULL, PRIMARY KEY (day, name, arg, run))
        """;

    private const string RollupV6 = """
        CREATE TABLE rollup (
            day DATE NOT NULL, name TEXT NOT NULL, network TEXT NOT NULL, kind TEXT NOT NULL, run TEXT NOT NULL,
            version TEXT NOT NULL, profile TEXT NOT NULL, count BIGINT NOT NULL,
            PRIMARY KEY (day, name, network, kind, run, version, profile))
        """;

    private const string PlayerDaysV6 = """
        CREATE TABLE player_days (
            day DATE NOT NULL, install TEXT NOT NULL, run TEXT NOT NULL, version TEXT NOT NULL, profile TEXT NOT NULL,
            sessions BIGINT NOT NULL, games BIGINT NOT NULL, top_floor BIGINT NOT NULL,
            impressions BIGINT NOT NULL DEFAULT 0, value_micros BIGINT NOT NULL DEFAULT 0,
            PRIMARY KEY (day, install, run, version, profile))
        """;

    private const string ArgCountsV6 = """
        CREATE TABLE arg_counts (
            day DATE NOT NULL, name TEXT NOT NULL, arg TEXT NOT NULL, run TEXT NOT NULL, version TEXT NOT NULL,
            profile TEXT NOT NULL, count BIGINT NOT NULL, total FLOAT8 NOT NULL,
            PRIMARY KEY (day, name, arg, run, version, profile))
        """;

    private const string MakerSettings = """
        CREATE TABLE maker_settings (kind TEXT NOT NULL, key TEXT NOT NULL, value TEXT NOT NULL, version BIGINT NOT NULL, PRIMARY KEY (kind, key))
        """;

    private const string MakerSettingsHistory = """
        CREATE TABLE maker_settings_history (
            version BIGINT PRIMARY KEY, kind TEXT NOT NULL, key TEXT NOT NULL, who TEXT NOT NULL, changed_at TEXT NOT NULL,
            old_value TEXT, new_value TEXT)
        """;

    private const string VersionTable = "CREATE TABLE schema_version (version INTEGER NOT NULL, migrated TEXT NOT NULL)";

    /// <summary>The highest version <see cref="Tables"/> can write.</summary>
    public const int Newest = 7;

    public static readonly TheoryData<string, int> EnginesAndVersions = Build();

    /// <summary>The tables of <paramref name="version"/> on <paramref name="engine"/> (0: an empty database).</summary>
    public static IReadOnlyList<string> Tables(string engine, int version) => version switch
    {
        0 => [],
        1 => [EventsWithKey, Rollup],
        2 => [EventsWithKey, Rollup, PlayerDays],
        3 => [engine == StoreUnderTest.DuckDb ? EventsWithoutKey : EventsWithKey, Rollup, PlayerDays, ArgCounts],
        4 =>
        [
            engine == StoreUnderTest.DuckDb ? EventsWithoutKey : EventsWithKey, Rollup, PlayerDays, ArgCounts,
            "ALTER TABLE player_days ADD COLUMN impressions BIGINT DEFAULT 0", "ALTER TABLE player_days ADD COLUMN value_micros BIGINT DEFAULT 0",
            VersionTable, "INSERT INTO schema_version VALUES (4, 'fixture')",
        ],
        5 =>
        [
            engine == StoreUnderTest.DuckDb ? EventsWithoutKey : EventsWithKey, Rollup, PlayerDays, ArgCounts,
            "ALTER TABLE player_days ADD COLUMN impressions BIGINT DEFAULT 0", "ALTER TABLE player_days ADD COLUMN value_micros BIGINT DEFAULT 0",
            MakerSettings, MakerSettingsHistory, VersionTable, "INSERT INTO schema_version VALUES (5, 'fixture')",
        ],
        _ =>
        [
            engine == StoreUnderTest.DuckDb ? EventsWithoutKey : EventsWithKey,
            "ALTER TABLE events ADD COLUMN version TEXT DEFAULT ''", "ALTER TABLE events ADD COLUMN profile TEXT DEFAULT ''",
            RollupV6, PlayerDaysV6, ArgCountsV6, MakerSettings, MakerSettingsHistory, VersionTable, "INSERT INTO schema_version VALUES (6, 'fixture')",
        ],
    };

    /// <summary>
    /// Makes the store of <paramref name="version"/> holding <paramref name="events"/> as raw rows only, plus one rollup
    /// row that no event explains (a summary an earlier program kept).
    /// </summary>
    public static async Task WriteAsync(RawDatabase db, int version, IReadOnlyList<AnalyticsEvent> events)
    {
        var statements = Tables(db.Engine, Math.Min(version, 6)).Select(t => (t, Array.Empty<object?>())).ToList();
        if (version > 0)
        {
            statements.AddRange(events.Select(e => ("INSERT INTO events (id, install, seq, session, time, day, name, network, kind, run, args, flagged, received) VALUES ($1, $2, $3, $4, $5, $6, $7, $8, $9, $10, $11, $12, $13)",
                new object?[] { e.Id, e.Install, e.Seq, e.Session, Unspecified(e.Time), e.Day, e.Name, e.Network, e.Kind, e.Run, e.Args, e.Flagged, Unspecified(e.Time) })));
            statements.Add((version < 6 ? "INSERT INTO rollup VALUES ($1, 'kept_from_before', '', '', '', 7)" : "INSERT INTO rollup VALUES ($1, 'kept_from_before', '', '', '', '', '', 7)", [Marker]));
        }
        // Version 7 split PostgreSQL's raw events into a table per day, made for the days the events have.
        if (version == 7)
        {
            if (db.Engine == StoreUnderTest.Postgres) statements.AddRange(Brickfall.Services.Analytics.EventPartitions.Partition.Select(t => (t, Array.Empty<object?>())));
            statements.Add(("INSERT INTO schema_version VALUES (7, 'fixture')", []));
        }
        await db.ExecuteAsync(statements);
    }

    /// <summary>The day of the rollup row <see cref="WriteAsync"/> plants.</summary>
    public static readonly DateOnly Marker = new(2026, 11, 30);

    private static DateTime Unspecified(DateTime t) => DateTime.SpecifyKind(t, DateTimeKind.Unspecified);

    private static TheoryData<string, int> Build()
    {
        var data = new TheoryData<string, int>();
        string[] engines = Support.PostgresCluster.IsInstalled ? [StoreUnderTest.DuckDb, StoreUnderTest.Postgres] : [StoreUnderTest.DuckDb];
        foreach (var engine in engines)
            for (var version = 0; version <= Newest; version++) data.Add(engine, version);
        return data;
    }
}

/// <summary>A database of either engine reached without the store, as an earlier program or an operator would.</summary>
internal sealed class RawDatabase(string engine, string location)
{
    public string Engine { get; } = engine;

    public Task ExecuteAsync(string sql, params object?[] args) => ExecuteAsync([(sql, args)]);

    public async Task<long> CountAsync(string sql)
    {
        if (Engine == StoreUnderTest.DuckDb)
        {
            await using var duck = new DuckDBConnection($"DataSource={location}");
            await duck.OpenAsync();
            await using var command = duck.CreateCommand();
            command.CommandText = sql;
            return Convert.ToInt64(await command.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
        }
        await using var connection = new NpgsqlConnection(PostgresUrl.ToConnectionString(location).ConnectionString + ";Pooling=false");
        await connection.OpenAsync();
        await using var pg = new NpgsqlCommand(sql, connection);
        return Convert.ToInt64(await pg.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The statements in order, on one connection.</summary>
    public async Task ExecuteAsync(IReadOnlyList<(string Sql, object?[] Args)> statements)
    {
        if (Engine == StoreUnderTest.DuckDb)
        {
            await using var duck = new DuckDBConnection($"DataSource={location}");
            await duck.OpenAsync();
            foreach (var (sql, args) in statements)
            {
                await using var command = duck.CreateCommand();
                command.CommandText = sql;
                foreach (var arg in args) command.Parameters.Add(new DuckDBParameter(arg ?? DBNull.Value));
                await command.ExecuteNonQueryAsync();
            }
            return;
        }
        await using var connection = new NpgsqlConnection(PostgresUrl.ToConnectionString(location).ConnectionString + ";Pooling=false");
        await connection.OpenAsync();
        foreach (var (sql, args) in statements)
        {
            await using var pg = new NpgsqlCommand(sql, connection);
            foreach (var arg in args)
                pg.Parameters.Add(arg is null ? new NpgsqlParameter { Value = DBNull.Value, NpgsqlDbType = NpgsqlTypes.NpgsqlDbType.Bigint } : new NpgsqlParameter { Value = arg });
            await pg.ExecuteNonQueryAsync();
        }
    }
}
