namespace Brickfall.Services.Analytics;

/// <summary>The summaries' upserts and the read queries, in SQL that DuckDB and PostgreSQL both take as written.</summary>
public static class AnalyticsSql
{
    public const string ArgCountsUpsert = "ON CONFLICT (day, name, arg, run, version, profile) DO UPDATE SET count = arg_counts.count + excluded.count, total = arg_counts.total + excluded.total";

    public const string RollupUpsert = "ON CONFLICT (day, name, network, kind, run, version, profile) DO UPDATE SET count = rollup.count + excluded.count";

    public const string PlayerDaysUpsert = """
        ON CONFLICT (day, install, run, version, profile) DO UPDATE SET sessions = player_days.sessions + excluded.sessions,
            games = player_days.games + excluded.games, top_floor = greatest(player_days.top_floor, excluded.top_floor),
            impressions = player_days.impressions + excluded.impressions, value_micros = player_days.value_micros + excluded.value_micros
        """;

    /// <summary>An install's first day only moves earlier (events arrive in any order); a later one leaves the row untouched.</summary>
    public const string InstallCohortsUpsert =
        "ON CONFLICT (install, run, version, profile) DO UPDATE SET first_day = excluded.first_day WHERE excluded.first_day < install_cohorts.first_day";

    /// <summary>
    /// A game keeps its earliest new start (a game has one; earliest makes the answer the same in any order of
    /// arrival) and the version and profile it started on; its top floor only rises.
    /// </summary>
    public const string GamesUpsert = """
        ON CONFLICT (game, run) DO UPDATE SET
            version = CASE WHEN excluded.start_day < games.start_day OR (games.start_day IS NULL AND excluded.start_day IS NOT NULL) THEN excluded.version ELSE games.version END,
            profile = CASE WHEN excluded.start_day < games.start_day OR (games.start_day IS NULL AND excluded.start_day IS NOT NULL) THEN excluded.profile ELSE games.profile END,
            start_day = CASE WHEN excluded.start_day < games.start_day OR games.start_day IS NULL THEN excluded.start_day ELSE games.start_day END,
            top_floor = greatest(games.top_floor, excluded.top_floor)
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
