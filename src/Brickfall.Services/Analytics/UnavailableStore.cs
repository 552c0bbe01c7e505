using Brickfall.Services.Settings;

namespace Brickfall.Services.Analytics;

/// <summary>Stands in for a store that could not be opened: every call fails as the store being down would.</summary>
public sealed class UnavailableStore(string reason) : IAnalyticsStore, ISettingsStore
{
    public string Reason { get; } = reason;

    public Task<CommitResult> CommitAsync(IReadOnlyList<AnalyticsEvent> events, CancellationToken ct) => throw Down();

    public Task<IReadOnlyList<DayCount>> CountsAsync(DateOnly from, DateOnly to, string? run, CancellationToken ct) => throw Down();

    public Task<IReadOnlyList<InstallSummary>> InstallsAsync(CancellationToken ct) => throw Down();

    public Task<bool> PingAsync(CancellationToken ct) => Task.FromResult(false);

    public Task<IReadOnlyList<object?[]>> ReadAsync(Reads.FigureTable table, Reads.FigureQuery query, CancellationToken ct) => throw Down();

    public Task<SettingsSnapshot> ReadSettingsAsync(CancellationToken ct) => throw Down();

    public Task<long> SettingsVersionAsync(CancellationToken ct) => throw Down();

    public Task<SettingChange?> ChangeSettingAsync(string kind, string key, string? json, string who, CancellationToken ct) => throw Down();

    public Task<IReadOnlyList<SettingChange>> SettingsHistoryAsync(string? kind, int limit, CancellationToken ct) => throw Down();

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;

    private StoreUnavailableException Down() => new($"the store did not open: {Reason}");
}
