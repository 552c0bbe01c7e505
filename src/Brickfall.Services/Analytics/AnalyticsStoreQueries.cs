namespace Brickfall.Services.Analytics;

/// <summary>
/// SQL text straight to a store, for tests and benches; the console, the routes and the experiments' results use the
/// typed reads only. Reads only: DuckDB runs it in a
/// transaction that is rolled back, PostgreSQL in a read-only one.
/// </summary>
internal static class AnalyticsStoreQueries
{
    public static Task<IReadOnlyList<object?[]>> QueryAsync(this IAnalyticsStore store, string sql, IReadOnlyList<object?> args, CancellationToken ct) =>
        store is SqlAnalyticsStore sqlStore ? sqlStore.QueryAsync(sql, args, ct) : throw new StoreUnavailableException("the store did not open");
}
