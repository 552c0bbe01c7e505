namespace Brickfall.Services.Analytics;

/// <summary>What both database stores answer alike, through the one SQL that both engines take as written.</summary>
public abstract class SqlAnalyticsStore : IAnalyticsStore
{
    public abstract Task<CommitResult> CommitAsync(IReadOnlyList<AnalyticsEvent> events, CancellationToken ct);

    public abstract Task<IReadOnlyList<object?[]>> QueryAsync(string sql, IReadOnlyList<object?> args, CancellationToken ct);

    public abstract ValueTask DisposeAsync();

    public async Task<IReadOnlyList<DayCount>> CountsAsync(DateOnly from, DateOnly to, string? run, CancellationToken ct) =>
        AnalyticsSql.ToDayCounts(await QueryAsync(AnalyticsSql.Counts, [from, to, run], ct));

    public async Task<IReadOnlyList<InstallSummary>> InstallsAsync(CancellationToken ct) =>
        AnalyticsSql.ToInstallSummaries(await QueryAsync(AnalyticsSql.Installs, [], ct));

    public async Task<bool> PingAsync(CancellationToken ct)
    {
        try
        {
            return (await QueryAsync("SELECT 1", [], ct)).Count == 1;
        }
        catch (StoreUnavailableException)
        {
            return false;
        }
    }
}
