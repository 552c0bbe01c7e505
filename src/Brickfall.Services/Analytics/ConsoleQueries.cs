namespace Brickfall.Services.Analytics;

/// <summary>
/// What the maker's console asks the store, in SQL both engines take as written; $1 and $2 are the first and last
/// day. Figures that need only counts read the rollup; those that need distinct players read the raw events.
/// </summary>
public static class ConsoleQueries
{
    /// <summary>Per day: events, from the rollup.</summary>
    public const string EventsPerDay = """
        SELECT day, sum(count)::BIGINT AS events FROM rollup WHERE day >= $1 AND day <= $2 GROUP BY day ORDER BY day
        """;

    /// <summary>Per day: distinct installs with a session that day.</summary>
    public const string DailyActivePlayers = """
        SELECT day, count(DISTINCT install)::BIGINT AS players FROM events
        WHERE name = 'session_start' AND install <> '' AND day >= $1 AND day <= $2
        GROUP BY day ORDER BY day
        """;

    /// <summary>Per cohort (the day an install was first seen): its installs and how many had a session 1 and 7 days later.</summary>
    public const string Retention = """
        WITH first_seen AS (
            SELECT install, min(day) AS cohort FROM events WHERE install <> '' GROUP BY install
        ),
        active AS (
            SELECT DISTINCT install, day FROM events WHERE name = 'session_start' AND install <> ''
        )
        SELECT f.cohort, count(DISTINCT f.install)::BIGINT AS installs,
               count(DISTINCT CASE WHEN a.day = f.cohort + 1 THEN f.install END)::BIGINT AS d1,
               count(DISTINCT CASE WHEN a.day = f.cohort + 7 THEN f.install END)::BIGINT AS d7
        FROM first_seen f LEFT JOIN active a ON a.install = f.install
        WHERE f.cohort >= $1 AND f.cohort <= $2
        GROUP BY f.cohort ORDER BY f.cohort
        """;

    /// <summary>Distinct installs that started a game (step 0) and reached floors 10, 20, 50 and 100.</summary>
    public const string FloorsFunnel = """
        SELECT step, count(DISTINCT install)::BIGINT AS players FROM (
            SELECT install, CASE WHEN name = 'game_start' THEN 0 ELSE CAST(CAST(args AS JSON) ->> 'floor' AS INTEGER) END AS step
            FROM events WHERE name IN ('game_start', 'floor_reached') AND day >= $1 AND day <= $2
        ) steps
        WHERE step IN (0, 10, 20, 50, 100)
        GROUP BY step ORDER BY step
        """;

    /// <summary>Per network and kind: requests, fills, impressions, clicks, rewarded completions and early closes.</summary>
    public const string AdFigures = """
        SELECT network, kind,
               sum(CASE WHEN name = 'ad_request' THEN count ELSE 0 END)::BIGINT AS requests,
               sum(CASE WHEN name = 'ad_fill' THEN count ELSE 0 END)::BIGINT AS fills,
               sum(CASE WHEN name = 'ad_impression' THEN count ELSE 0 END)::BIGINT AS impressions,
               sum(CASE WHEN name = 'ad_click' THEN count ELSE 0 END)::BIGINT AS clicks,
               sum(CASE WHEN name = 'ad_reward' THEN count ELSE 0 END)::BIGINT AS rewards,
               sum(CASE WHEN name = 'ad_close_early' THEN count ELSE 0 END)::BIGINT AS closed_early
        FROM rollup WHERE network <> '' AND day >= $1 AND day <= $2
        GROUP BY network, kind ORDER BY network, kind
        """;

    /// <summary>The promotion funnel: shown, store page, installed, collected.</summary>
    public const string PromotionFunnel = """
        SELECT name, sum(count)::BIGINT AS events FROM rollup
        WHERE name IN ('promo_shown', 'store_page', 'install', 'promo_collected') AND day >= $1 AND day <= $2
        GROUP BY name ORDER BY name
        """;

    public static readonly IReadOnlyList<(string Name, string Sql)> All =
    [
        ("events per day", EventsPerDay),
        ("daily active players", DailyActivePlayers),
        ("D1/D7 retention by cohort", Retention),
        ("floors funnel", FloorsFunnel),
        ("ad figures per network and kind", AdFigures),
        ("promotion funnel", PromotionFunnel),
    ];
}
