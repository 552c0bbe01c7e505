namespace Brickfall.Services.Analytics;

/// <summary>
/// What the maker's console asks the store, in SQL both engines take as written; $1 and $2 are the first and last
/// day. Figures that need only counts read the rollup; those about distinct players read "player_days", which the
/// stores keep per install and day beside the rollup, so none of them scans the raw events.
/// </summary>
public static class ConsoleQueries
{
    /// <summary>Per day: events, from the rollup.</summary>
    public const string EventsPerDay = """
        SELECT day, sum(count)::BIGINT AS events FROM rollup WHERE day >= $1 AND day <= $2 GROUP BY day ORDER BY day
        """;

    /// <summary>Per day: distinct installs with a session that day.</summary>
    public const string DailyActivePlayers = """
        SELECT day, count(DISTINCT install)::BIGINT AS players FROM player_days
        WHERE sessions > 0 AND day >= $1 AND day <= $2
        GROUP BY day ORDER BY day
        """;

    /// <summary>
    /// Per cohort (the first day an install started a session or a game): its installs and how many had a session 1
    /// and 7 days later.
    /// </summary>
    public const string Retention = """
        WITH first_seen AS (
            SELECT install, min(day) AS cohort FROM player_days GROUP BY install
        ),
        active AS (
            SELECT DISTINCT install, day FROM player_days WHERE sessions > 0
        )
        SELECT f.cohort, count(DISTINCT f.install)::BIGINT AS installs,
               count(DISTINCT CASE WHEN a.day = f.cohort + 1 THEN f.install END)::BIGINT AS d1,
               count(DISTINCT CASE WHEN a.day = f.cohort + 7 THEN f.install END)::BIGINT AS d7
        FROM first_seen f LEFT JOIN active a ON a.install = f.install
        WHERE f.cohort >= $1 AND f.cohort <= $2
        GROUP BY f.cohort ORDER BY f.cohort
        """;

    /// <summary>Distinct installs that started a game and that reached floors 10, 20, 50 and 100 in those days.</summary>
    public const string FloorsFunnel = """
        SELECT count(DISTINCT CASE WHEN games > 0 THEN install END)::BIGINT AS started,
               count(DISTINCT CASE WHEN top_floor >= 10 THEN install END)::BIGINT AS floor_10,
               count(DISTINCT CASE WHEN top_floor >= 20 THEN install END)::BIGINT AS floor_20,
               count(DISTINCT CASE WHEN top_floor >= 50 THEN install END)::BIGINT AS floor_50,
               count(DISTINCT CASE WHEN top_floor >= 100 THEN install END)::BIGINT AS floor_100
        FROM player_days WHERE day >= $1 AND day <= $2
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
