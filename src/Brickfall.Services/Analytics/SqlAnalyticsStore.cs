using Brickfall.Services.Settings;

namespace Brickfall.Services.Analytics;

/// <summary>
/// What both database stores answer alike, through the one SQL that both engines take as written: the analytics
/// reads and the maker's settings.
/// </summary>
public abstract class SqlAnalyticsStore : IAnalyticsStore, ISettingsStore
{
    public abstract Task<CommitResult> CommitAsync(IReadOnlyList<AnalyticsEvent> events, CancellationToken ct);

    /// <summary>
    /// A read-only query with positional parameters $1..$n, the same text on every engine. Values come back as
    /// long, double, decimal, bool, string, DateOnly, DateTime or null.
    /// </summary>
    internal abstract Task<IReadOnlyList<object?[]>> QueryAsync(string sql, IReadOnlyList<object?> args, CancellationToken ct);

    public virtual Task<IReadOnlyList<object?[]>> ReadAsync(Reads.FigureTable table, Reads.FigureQuery query, CancellationToken ct) =>
        QueryAsync(Reads.FigureSql.For(table), Reads.FigureSql.Parameters(table, query), ct);

    public abstract ValueTask DisposeAsync();

    /// <summary>Runs <paramref name="work"/> in one read-write transaction, committed when it returns.</summary>
    protected abstract Task<T> InTransactionAsync<T>(Func<SqlRunner, Task<T>> work, CancellationToken ct);

    public async Task<IReadOnlyList<DayCount>> CountsAsync(DateOnly from, DateOnly to, string? run, CancellationToken ct) =>
        AnalyticsSql.ToDayCounts(await QueryAsync(AnalyticsSql.Counts, [from, to, run], ct));

    public async Task<IReadOnlyList<InstallSummary>> InstallsAsync(CancellationToken ct) =>
        AnalyticsSql.ToInstallSummaries(await QueryAsync(AnalyticsSql.Installs, [], ct));

    public virtual async Task<bool> PingAsync(CancellationToken ct)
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

    public Task<SettingsSnapshot> ReadSettingsAsync(CancellationToken ct) =>
        SqlSettings.ReadAsync((sql, args) => QueryAsync(sql, args, ct), ct);

    public async Task<long> SettingsVersionAsync(CancellationToken ct) =>
        (long)(await QueryAsync(SettingsSql.Version, [], ct))[0][0]!;

    public Task<SettingChange?> ChangeSettingAsync(string kind, string key, string? json, string who, CancellationToken ct) =>
        InTransactionAsync(run => SqlSettings.ChangeAsync(run, kind, key, json, who, DateTimeOffset.UtcNow), ct);

    public async Task<IReadOnlyList<SettingChange>> SettingsHistoryAsync(string? kind, int limit, CancellationToken ct) =>
        SqlSettings.ToChanges(await QueryAsync(SettingsSql.History, [kind, (long)limit], ct));
}
