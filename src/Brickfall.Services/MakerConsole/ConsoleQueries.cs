namespace Brickfall.Services.MakerConsole;

/// <summary>
/// The SQL behind the console's first page, written once for both stores: positional parameters $1 (first day),
/// $2 (last day), $3 (run tag or "*"); JSON arguments read with ->> on a JSON cast, which both engines understand.
/// Counts come from the rollup where it holds them; distinct players and argument values need the raw events.
/// </summary>
internal static class ConsoleQueries
{
    private const string Filter = "day BETWEEN $1 AND $2 AND ($3 = '*' OR run = $3)";
    private const string RunOnly = "($3 = '*' OR run = $3)";

    /// <summary>day, name, network, kind, count.</summary>
    public const string Rollup =
        $"SELECT day, name, network, kind, SUM(count) FROM rollup WHERE {Filter} GROUP BY day, name, network, kind";

    /// <summary>day, distinct installs with a session that day.</summary>
    public const string DailyActive =
        $"SELECT day, COUNT(DISTINCT install) FROM events WHERE {Filter} AND name = 'session_start' AND install <> '' GROUP BY day";

    /// <summary>install day (the day of an install's first event ever), installs.</summary>
    public const string NewInstalls =
        $"SELECT d0, COUNT(*) FROM (SELECT install, MIN(day) AS d0 FROM events WHERE install <> '' AND {RunOnly} GROUP BY install) f " +
        "WHERE d0 BETWEEN $1 AND $2 GROUP BY d0";

    /// <summary>install day, cohort size, back on day 1, back on day 7.</summary>
    public const string Retention =
        $"WITH f AS (SELECT install, MIN(day) AS d0 FROM events WHERE install <> '' AND {RunOnly} GROUP BY install), " +
        $"s AS (SELECT DISTINCT install, day FROM events WHERE name = 'session_start' AND {RunOnly}) " +
        "SELECT f.d0, COUNT(DISTINCT f.install), " +
        "COUNT(DISTINCT CASE WHEN s.day = f.d0 + 1 THEN f.install END), " +
        "COUNT(DISTINCT CASE WHEN s.day = f.d0 + 7 THEN f.install END) " +
        "FROM f LEFT JOIN s ON s.install = f.install WHERE f.d0 BETWEEN $1 AND $2 GROUP BY f.d0";

    /// <summary>sessions ended, their mean length in seconds.</summary>
    public const string SessionLength =
        $"SELECT COUNT(*), AVG(CAST((CAST(args AS JSON) ->> 'length_s') AS FLOAT8)) FROM events WHERE {Filter} AND name = 'session_end'";

    /// <summary>floor, games that reached it.</summary>
    public const string Floors =
        $"SELECT CAST((CAST(args AS JSON) ->> 'floor') AS INTEGER) AS floor, COUNT(*) FROM events WHERE {Filter} AND name = 'floor_reached' GROUP BY floor";

    /// <summary>how a continue was paid, count.</summary>
    public const string Continues =
        $"SELECT (CAST(args AS JSON) ->> 'paid') AS paid, COUNT(*) FROM events WHERE {Filter} AND name = 'continue' GROUP BY paid";

    /// <summary>step, promoted game, count.</summary>
    public const string Promotions =
        "SELECT name, COALESCE((CAST(args AS JSON) ->> 'game'), (CAST(args AS JSON) ->> 'package'), '') AS game, COUNT(*) " +
        $"FROM events WHERE {Filter} AND name IN ('promo_shown', 'store_page', 'install', 'promo_collected') GROUP BY name, game";

    /// <summary>run tag, events, first day, last day.</summary>
    public const string Runs = "SELECT run, SUM(count), MIN(day), MAX(day) FROM rollup GROUP BY run ORDER BY run";
}
