namespace Brickfall.Services.Analytics.Reads;

/// <summary>
/// The summaries the console reads, each one query of <see cref="FigureSql"/>; rows as <see cref="FigureSql"/> says.
/// The last three are per install, for an experiment's results, and take only the query's run (its whole life counts).
/// </summary>
public enum FigureTable
{
    Rollup,
    DailyActive,
    ActivePlayers,
    Cohorts,
    Retention,
    EventArguments,
    Revenue,
    CohortRevenue,
    Runs,
    GameFloors,
    ExperimentEnrolments,
    InstallDays,
    InstallAdEvents,
}
