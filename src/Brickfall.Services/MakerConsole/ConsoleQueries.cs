namespace Brickfall.Services.MakerConsole;

/// <summary>
/// The SQL behind the console's first page, written once for both stores: positional parameters $1 (first day),
/// $2 (last day), $3 (a run's tag, or "*" for every run). Counts come from the rollup, distinct players from
/// "player_days" and the figures that need an event's argument (floors, session lengths, how a continue was paid,
/// which game a promotion showed) from "arg_counts": summary tables the stores keep up as events arrive, so no
/// answer reads the raw events.
/// </summary>
public static class ConsoleQueries
{
    private const string Days = "day >= $1 AND day <= $2";
    private const string OfRun = "($3 = '*' OR run = $3)";
    private const string Filter = Days + " AND " + OfRun;

    /// <summary>
    /// day (sessions only; null for the other names, which the page totals over the range), name, network, kind, count.
    /// </summary>
    public const string Rollup =
        "SELECT CASE WHEN name = 'session_start' THEN day END AS on_day, name, network, kind, sum(count)::BIGINT " +
        $"FROM rollup WHERE {Filter} GROUP BY on_day, name, network, kind";

    /// <summary>day, distinct installs with a session that day.</summary>
    public const string DailyActive =
        $"SELECT day, count(DISTINCT install)::BIGINT FROM player_days WHERE sessions > 0 AND {Filter} GROUP BY day ORDER BY day";

    /// <summary>
    /// install day (the first day an install started a session or a game), its installs, how many had a session one
    /// day and seven days later.
    /// </summary>
    public const string Retention = $"""
        WITH first_seen AS (
            SELECT install, min(day) AS cohort FROM player_days WHERE {OfRun} GROUP BY install
        ),
        active AS (
            SELECT DISTINCT install, day FROM player_days WHERE sessions > 0 AND {OfRun} AND day >= $1 AND day <= $2 + 7
        )
        SELECT f.cohort, count(DISTINCT f.install)::BIGINT AS installs,
               count(DISTINCT CASE WHEN a.day = f.cohort + 1 THEN f.install END)::BIGINT AS d1,
               count(DISTINCT CASE WHEN a.day = f.cohort + 7 THEN f.install END)::BIGINT AS d7
        FROM first_seen f LEFT JOIN active a ON a.install = f.install
        WHERE f.cohort >= $1 AND f.cohort <= $2
        GROUP BY f.cohort ORDER BY f.cohort
        """;

    /// <summary>
    /// The figures that need an event's argument, from "arg_counts", which the stores fill as events arrive: name,
    /// argument (the floor reached, how a continue was paid, the promoted game; "" for a session's end), count, and for
    /// session ends their mean length in seconds.
    /// </summary>
    public const string EventArguments =
        "SELECT name, arg, sum(count)::BIGINT, CASE WHEN name = 'session_end' THEN sum(total) / sum(count) END " +
        $"FROM arg_counts WHERE {Filter} GROUP BY name, arg ORDER BY name, arg";

    /// <summary>day, "network/kind", impressions and what they paid (micros of USD, sandbox prices), from "arg_counts".</summary>
    public const string Revenue =
        $"SELECT day, arg, sum(count)::BIGINT, sum(total) FROM arg_counts WHERE name = 'ad_impression' AND {Filter} GROUP BY day, arg ORDER BY day, arg";

    /// <summary>
    /// install day, its installs, and what their impressions paid (micros) from the install day through day 1, day 7
    /// and day 30 after it: the cumulative revenue per install of each cohort.
    /// </summary>
    public const string CohortRevenue = """
        WITH first_seen AS (
            SELECT install, min(day) AS cohort FROM player_days WHERE ($3 = '*' OR run = $3) GROUP BY install
        )
        SELECT f.cohort, count(DISTINCT f.install)::BIGINT AS installs,
               coalesce(sum(CASE WHEN p.day <= f.cohort + 1 THEN p.value_micros END), 0)::BIGINT AS d1,
               coalesce(sum(CASE WHEN p.day <= f.cohort + 7 THEN p.value_micros END), 0)::BIGINT AS d7,
               coalesce(sum(p.value_micros), 0)::BIGINT AS d30
        FROM first_seen f
        LEFT JOIN player_days p ON p.install = f.install AND ($3 = '*' OR p.run = $3) AND p.day >= f.cohort AND p.day <= f.cohort + 30
        WHERE f.cohort >= $1 AND f.cohort <= $2
        GROUP BY f.cohort ORDER BY f.cohort
        """;

    /// <summary>run tag, events, first day, last day (no parameters).</summary>
    public const string Runs = "SELECT run, sum(count)::BIGINT, min(day), max(day) FROM rollup GROUP BY run ORDER BY run";

    /// <summary>Every query of the first page, for the bench.</summary>
    public static readonly IReadOnlyList<(string Name, string Sql)> All =
    [
        ("rollup: sessions per day, totals per name, network and kind", Rollup),
        ("daily active players", DailyActive),
        ("D1/D7 retention by cohort", Retention),
        ("floors, continues, session lengths and promotions (arg_counts)", EventArguments),
        ("revenue per day, network and kind (arg_counts)", Revenue),
        ("revenue per install by install-day cohort (player_days)", CohortRevenue),
    ];
}
