namespace Brickfall.Services.Analytics.Reads;

/// <summary>
/// The SQL behind the typed reads, written once for both stores and kept beside them: positional parameters $1 (first
/// day), $2 (last day), $3 (a run's tag or null for every run), $4 (a game version or null), $5 (a profile or null).
/// Counts come from the rollup, distinct players from "player_days", installs' cohorts from "install_cohorts", the
/// figures that need an event's argument from "arg_counts" and games followed across sessions from "games": summary
/// tables the stores keep up as events arrive, so no answer of the page reads the raw events. An experiment's results
/// need each install's enrolments and ad events, which no summary keeps per install: those two read the raw events,
/// of one run ($1) or of all, whatever the days.
/// </summary>
internal static class FigureSql
{
    private const string Days = "day >= $1 AND day <= $2";
    private const string Of = "($3::TEXT IS NULL OR run = $3::TEXT) AND ($4::TEXT IS NULL OR version = $4::TEXT) AND ($5::TEXT IS NULL OR profile = $5::TEXT)";
    private const string Filter = Days + " AND " + Of;

    /// <summary>day (sessions only; null for the other names, which are totalled over the range), name, network, kind, count.</summary>
    private const string Rollup =
        "SELECT CASE WHEN name = 'session_start' THEN day END AS on_day, name, network, kind, sum(count)::BIGINT " +
        $"FROM rollup WHERE {Filter} GROUP BY on_day, name, network, kind";

    /// <summary>day, distinct installs with a session that day.</summary>
    private const string DailyActive =
        $"SELECT day, count(DISTINCT install)::BIGINT FROM player_days WHERE sessions > 0 AND {Filter} GROUP BY day ORDER BY day";

    /// <summary>
    /// Distinct installs with a session in the 7 and in the 30 days that end on the last day (WAU, MAU): each install
    /// once with its last such day, then counted.
    /// </summary>
    private const string ActivePlayers = $"""
        SELECT count(*) FILTER (WHERE last_day > $2 - 7)::BIGINT, count(*)::BIGINT
        FROM (
            SELECT install, max(day) AS last_day FROM player_days
            WHERE sessions > 0 AND day > $2 - 30 AND day <= $2 AND $1::DATE IS NOT NULL AND {Of} GROUP BY install
        ) AS players
        """;

    /// <summary>
    /// Each install's cohort: its first day among the rows that match the run, version and profile asked for (the
    /// first day of a player's rows in "player_days", kept per install in "install_cohorts"). Materialised where it is
    /// joined: PostgreSQL cannot tell how many installs fall in the range's cohorts and, pushing the range into the
    /// grouping, plans for a handful.
    /// </summary>
    private const string FirstSeen = $"SELECT install, min(first_day) AS cohort FROM install_cohorts WHERE {Of} GROUP BY install";

    /// <summary>install day (the first day an install started a session or a game) and its installs.</summary>
    private const string Cohorts = $"""
        WITH first_seen AS ({FirstSeen})
        SELECT cohort, count(*)::BIGINT FROM first_seen WHERE cohort >= $1 AND cohort <= $2 GROUP BY cohort ORDER BY cohort
        """;

    /// <summary>install day, days since it (0 to 30), installs of that day with a session then: the cohort grid.</summary>
    private const string Retention = $"""
        WITH first_seen AS MATERIALIZED ({FirstSeen})
        SELECT f.cohort, (a.day - f.cohort)::BIGINT AS since, count(DISTINCT a.install)::BIGINT
        FROM first_seen f JOIN player_days a ON a.install = f.install
        WHERE a.sessions > 0 AND ($3::TEXT IS NULL OR a.run = $3::TEXT) AND ($4::TEXT IS NULL OR a.version = $4::TEXT) AND ($5::TEXT IS NULL OR a.profile = $5::TEXT)
            AND a.day >= $1 AND a.day <= $2 + 30 AND f.cohort >= $1 AND f.cohort <= $2 AND a.day >= f.cohort AND a.day <= f.cohort + 30
        GROUP BY f.cohort, since ORDER BY f.cohort, since
        """;

    /// <summary>name, argument (floor, how a continue was paid, promoted game, ""), count, and for session ends their mean length.</summary>
    private const string EventArguments =
        "SELECT name, arg, sum(count)::BIGINT, CASE WHEN name = 'session_end' THEN sum(total) / sum(count) END " +
        $"FROM arg_counts WHERE {Filter} GROUP BY name, arg ORDER BY name, arg";

    /// <summary>day, "network/kind", impressions and what they paid (micros of USD, sandbox prices).</summary>
    private const string Revenue =
        $"SELECT day, arg, sum(count)::BIGINT, sum(total) FROM arg_counts WHERE name = 'ad_impression' AND {Filter} GROUP BY day, arg ORDER BY day, arg";

    /// <summary>
    /// install day, its installs, what their impressions paid (micros) through day 1, day 7 and day 30 after it. The
    /// sums take only the days that paid, and a cohort's installs are counted apart, so no grouping needs a sort.
    /// </summary>
    private const string CohortRevenue = $"""
        WITH first_seen AS MATERIALIZED ({FirstSeen}),
        sizes AS (SELECT cohort, count(*) AS installs FROM first_seen WHERE cohort >= $1 AND cohort <= $2 GROUP BY cohort),
        paid AS (
            SELECT f.cohort,
                   sum(CASE WHEN p.day <= f.cohort + 1 THEN p.value_micros END) AS d1,
                   sum(CASE WHEN p.day <= f.cohort + 7 THEN p.value_micros END) AS d7,
                   sum(p.value_micros) AS d30
            FROM first_seen f
            JOIN player_days p ON p.install = f.install AND ($3::TEXT IS NULL OR p.run = $3::TEXT) AND ($4::TEXT IS NULL OR p.version = $4::TEXT)
                AND ($5::TEXT IS NULL OR p.profile = $5::TEXT) AND p.day >= f.cohort AND p.day <= f.cohort + 30 AND p.day >= $1 AND p.day <= $2 + 30
            WHERE f.cohort >= $1 AND f.cohort <= $2 AND p.value_micros <> 0
            GROUP BY f.cohort
        )
        SELECT s.cohort, CAST(s.installs AS BIGINT), CAST(coalesce(p.d1, 0) AS BIGINT), CAST(coalesce(p.d7, 0) AS BIGINT), CAST(coalesce(p.d30, 0) AS BIGINT)
        FROM sizes s LEFT JOIN paid p ON p.cohort = s.cohort
        ORDER BY s.cohort
        """;

    /// <summary>
    /// highest floor, new games that stopped there: the games started as new games in the range, each once, by the
    /// highest floor its board reached in any session (also after the range), split by the version and profile it started on.
    /// </summary>
    private const string GameFloors =
        $"SELECT top_floor, count(*)::BIGINT FROM games WHERE start_day >= $1 AND start_day <= $2 AND {Of} GROUP BY top_floor ORDER BY top_floor";

    /// <summary>run tag, events, first day, last day (every run, whatever the query).</summary>
    private const string Runs = "SELECT run, sum(count)::BIGINT, min(day), max(day) FROM rollup GROUP BY run ORDER BY run";

    /// <summary>
    /// install, "experiment_enrolled" args as JSON text, first day, last day: each install's enrolments per experiment
    /// and variant, an install's earliest first.
    /// </summary>
    private const string ExperimentEnrolments = """
        SELECT install, args, min(day) AS first_day, max(day) FROM events
        WHERE name = 'experiment_enrolled' AND install <> '' AND ($1::TEXT IS NULL OR run = $1::TEXT)
        GROUP BY install, args ORDER BY install, first_day, args
        """;

    /// <summary>install, day, sessions started, what its impressions paid (micros): every install's days.</summary>
    private const string InstallDays =
        "SELECT install, day, sessions, coalesce(value_micros, 0) FROM player_days WHERE ($1::TEXT IS NULL OR run = $1::TEXT)";

    /// <summary>install, day, network, name ("ad_impression", "ad_request" or "ad_fill"), count: every install's ads per day and network.</summary>
    private const string InstallAdEvents = """
        SELECT install, day, network, name, count(*)::BIGINT FROM events
        WHERE name IN ('ad_impression', 'ad_request', 'ad_fill') AND install <> '' AND ($1::TEXT IS NULL OR run = $1::TEXT)
        GROUP BY install, day, network, name
        """;

    /// <summary>The parameters <see cref="For"/>'s text takes for <paramref name="query"/>.</summary>
    public static object?[] Parameters(FigureTable table, FigureQuery query) => table switch
    {
        FigureTable.Runs => [],
        FigureTable.ExperimentEnrolments or FigureTable.InstallDays or FigureTable.InstallAdEvents => [query.Run],
        _ => query.Parameters,
    };

    public static string For(FigureTable table) => table switch
    {
        FigureTable.Rollup => Rollup,
        FigureTable.DailyActive => DailyActive,
        FigureTable.ActivePlayers => ActivePlayers,
        FigureTable.Cohorts => Cohorts,
        FigureTable.Retention => Retention,
        FigureTable.EventArguments => EventArguments,
        FigureTable.Revenue => Revenue,
        FigureTable.CohortRevenue => CohortRevenue,
        FigureTable.Runs => Runs,
        FigureTable.GameFloors => GameFloors,
        FigureTable.ExperimentEnrolments => ExperimentEnrolments,
        FigureTable.InstallDays => InstallDays,
        FigureTable.InstallAdEvents => InstallAdEvents,
        _ => throw new ArgumentOutOfRangeException(nameof(table)),
    };
}
