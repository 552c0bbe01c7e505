namespace Brickfall.Services.Analytics.Schema;

/// <summary>
/// PostgreSQL's indexes for the console's reads of "player_days": the days each install played, found without
/// visiting the table (daily players, retention's active days), and each install's days in order, so its first day
/// is the first entry of its run in the index. DuckDB scans these small tables faster than it would keep an index.
/// </summary>
public static class ReadIndexes
{
    public static readonly IReadOnlyList<string> Postgres =
    [
        "CREATE INDEX IF NOT EXISTS player_days_sessions ON player_days (day, install) INCLUDE (run) WHERE sessions > 0",
        "CREATE INDEX IF NOT EXISTS player_days_install ON player_days (install, day) INCLUDE (run)",
    ];
}
