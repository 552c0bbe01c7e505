namespace Brickfall.Services.Analytics.Reads;

/// <summary>The summaries the console reads, each one query of <see cref="FigureSql"/>; rows as <see cref="FigureSql"/> says.</summary>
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
}
