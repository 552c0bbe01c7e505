namespace Brickfall.Services.Analytics;

/// <summary>The tables and the read queries, in SQL that DuckDB and PostgreSQL both take as written.</summary>
public static class AnalyticsSql
{
    public const string CreateEvents = """
        CREATE TABLE IF NOT EXISTS events (
            id UUID PRIMARY KEY,
        """ + EventColumns;

    /// <summary>
    /// The raw events for a store whose one writer keeps the ids unique itself: DuckDB's primary-key index costs more
    /// with every row (ingest fell from about 270,000 to 80,000 rows a second over five million rows here, and the file
    /// grew tenfold), while a range check on time-ordered ids stays flat.
    /// </summary>
    public const string CreateEventsWithoutKey = """
        CREATE TABLE IF NOT EXISTS events (
            id UUID NOT NULL,
        """ + EventColumns;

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

    public const string CreateRollup = """
        CREATE TABLE IF NOT EXISTS rollup (
            day DATE NOT NULL,
            name TEXT NOT NULL,
            network TEXT NOT NULL,
            kind TEXT NOT NULL,
            run TEXT NOT NULL,
            count BIGINT NOT NULL,
            PRIMARY KEY (day, name, network, kind, run))
        """;

    /// <summary>Per install and day: sessions and games started and the highest floor reached, kept beside the rollup.</summary>
    public const string CreatePlayerDays = """
        CREATE TABLE IF NOT EXISTS player_days (
            day DATE NOT NULL,
            install TEXT NOT NULL,
            run TEXT NOT NULL,
            sessions BIGINT NOT NULL,
            games BIGINT NOT NULL,
            top_floor BIGINT NOT NULL,
            PRIMARY KEY (day, install, run))
        """;

    /// <summary>Per day, event name, argument (see <see cref="EventArgument"/>) and run: events and their summed lengths.</summary>
    public const string CreateArgCounts = """
        CREATE TABLE IF NOT EXISTS arg_counts (
            day DATE NOT NULL,
            name TEXT NOT NULL,
            arg TEXT NOT NULL,
            run TEXT NOT NULL,
            count BIGINT NOT NULL,
            total FLOAT8 NOT NULL,
            PRIMARY KEY (day, name, arg, run))
        """;

    public const string ArgCountsUpsert = "ON CONFLICT (day, name, arg, run) DO UPDATE SET count = arg_counts.count + excluded.count, total = arg_counts.total + excluded.total";

    public const string RollupUpsert = "ON CONFLICT (day, name, network, kind, run) DO UPDATE SET count = rollup.count + excluded.count";

    /// <summary>Ads seen and what they paid per install and day (micros of USD), added to "player_days".</summary>
    public static readonly string[] AddImpressionsToPlayerDays =
    [
        "ALTER TABLE player_days ADD COLUMN impressions BIGINT DEFAULT 0",
        "ALTER TABLE player_days ADD COLUMN value_micros BIGINT DEFAULT 0",
    ];

    public const string PlayerDaysUpsert = """
        ON CONFLICT (day, install, run) DO UPDATE SET sessions = player_days.sessions + excluded.sessions,
            games = player_days.games + excluded.games, top_floor = greatest(player_days.top_floor, excluded.top_floor),
            impressions = player_days.impressions + excluded.impressions, value_micros = player_days.value_micros + excluded.value_micros
        """;

    /// <summary>$1 first day, $2 last day, $3 run or null for every run.</summary>
    public const string Counts = """
        SELECT day, name, network, kind, sum(count)::BIGINT AS count
        FROM rollup
        WHERE day >= $1 AND day <= $2 AND ($3::TEXT IS NULL OR run = $3::TEXT)
        GROUP BY day, name, network, kind
        """;

    /// <summary>Events without a sequence number (those the server records itself) count as events but leave no gap.</summary>
    public const string Installs = """
        SELECT install, count(*)::BIGINT AS events, coalesce(max(seq), 0)::BIGINT AS max_seq,
               (coalesce(max(seq), 0) - count(DISTINCT seq))::BIGINT AS missing
        FROM events
        WHERE install <> ''
        GROUP BY install
        """;

    public static IReadOnlyList<DayCount> ToDayCounts(IEnumerable<object?[]> rows) =>
        rows.Select(r => new DayCount((DateOnly)r[0]!, (string)r[1]!, (string)r[2]!, (string)r[3]!, (long)r[4]!))
            .OrderBy(c => c.Day).ThenBy(c => c.Name, StringComparer.Ordinal).ThenBy(c => c.Network, StringComparer.Ordinal)
            .ThenBy(c => c.Kind, StringComparer.Ordinal).ToList();

    public static IReadOnlyList<InstallSummary> ToInstallSummaries(IEnumerable<object?[]> rows) =>
        rows.Select(r => new InstallSummary((string)r[0]!, (long)r[1]!, (long)r[2]!, (long)r[3]!))
            .OrderBy(s => s.Install, StringComparer.Ordinal).ToList();
}
