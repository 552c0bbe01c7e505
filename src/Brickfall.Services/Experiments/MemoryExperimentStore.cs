namespace Brickfall.Services.Experiments;

/// <summary>Experiments held by this process alone, for a single instance and for tests.</summary>
public sealed class MemoryExperimentStore : IExperimentStore
{
    private readonly object _lock = new();
    private readonly Dictionary<string, Experiment> _experiments = new(StringComparer.Ordinal);
    private readonly List<ExperimentChange> _history = [];

    public Task<IReadOnlyList<Experiment>> ListAsync(CancellationToken ct)
    {
        lock (_lock) return Task.FromResult<IReadOnlyList<Experiment>>(_experiments.Values.OrderBy(e => e.Name, StringComparer.Ordinal).ToList());
    }

    public Task SaveAsync(ExperimentChange change, CancellationToken ct)
    {
        lock (_lock)
        {
            _experiments[change.Name] = change.After;
            _history.Add(change);
        }
        return Task.CompletedTask;
    }

    public Task<IReadOnlyList<ExperimentChange>> HistoryAsync(CancellationToken ct)
    {
        lock (_lock) return Task.FromResult<IReadOnlyList<ExperimentChange>>(_history.AsEnumerable().Reverse().ToList());
    }
}
