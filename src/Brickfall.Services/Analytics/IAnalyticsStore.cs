namespace Brickfall.Services.Analytics;

/// <summary>
/// Where events are kept: raw events and a rollup by day, name, network, kind and run, updated in the same transaction.
/// Implementations throw <see cref="StoreUnavailableException"/> when the database cannot be reached or cannot commit.
/// </summary>
public interface IAnalyticsStore : IAsyncDisposable
{
    /// <summary>Stores the events atomically; an id stored before is skipped and counted as a duplicate.</summary>
    Task<CommitResult> CommitAsync(IReadOnlyList<AnalyticsEvent> events, CancellationToken ct);

    /// <summary>The rollup from <paramref name="from"/> to <paramref name="to"/> inclusive, of one run or (null) of all.</summary>
    Task<IReadOnlyList<DayCount>> CountsAsync(DateOnly from, DateOnly to, string? run, CancellationToken ct);

    Task<IReadOnlyList<InstallSummary>> InstallsAsync(CancellationToken ct);

    /// <summary>Whether the database answers right now.</summary>
    Task<bool> PingAsync(CancellationToken ct);

    /// <summary>
    /// One summary of the console (<see cref="Reads.FigureTable"/>) for <paramref name="query"/>; each row's values come
    /// back as long, double, string, DateOnly or null, in the order the table's documentation gives.
    /// </summary>
    Task<IReadOnlyList<object?[]>> ReadAsync(Reads.FigureTable table, Reads.FigureQuery query, CancellationToken ct);
}
