namespace Brickfall.Services.Analytics.Schema;

/// <summary>
/// Every version of the store's tables, oldest first. To change the schema, append one step with the next number
/// (never edit a step that has shipped: stores out there already ran it), and set
/// <see cref="SchemaStep.RebuildsSummaries"/> when the summary tables must be filled again from the raw events.
/// </summary>
public static class SchemaSteps
{
    public static readonly IReadOnlyList<SchemaStep> All =
    [
        new(1, "raw events and the rollup", [AnalyticsSql.CreateEvents, AnalyticsSql.CreateRollup])
        {
            DuckDbSql = [AnalyticsSql.CreateEventsWithoutKey, AnalyticsSql.CreateRollup],
        },
        new(2, "player_days", [AnalyticsSql.CreatePlayerDays]) { RebuildsSummaries = true },
        new(3, "arg_counts", [AnalyticsSql.CreateArgCounts]) { RebuildsSummaries = true },
        new(4, "impressions and revenue per install and day; revenue per network and kind", AnalyticsSql.AddImpressionsToPlayerDays) { RebuildsSummaries = true },
        new(5, "the maker's settings and their history", [Settings.SettingsSql.CreateSettings, Settings.SettingsSql.CreateHistory]),
    ];

    /// <summary>The version this program writes and reads.</summary>
    public static int Current => All[^1].Version;
}
