namespace Brickfall.Services.Experiments;

/// <summary>Experiments held by this process alone, for tests of the parts above the store.</summary>
public sealed class MemoryExperimentStore : IExperimentStore
{
    private readonly object _lock = new();
    private readonly Dictionary<string, Experiment> _experiments = new(StringComparer.Ordinal);
    private readonly List<ExperimentChange> _history = [];
    private volatile IReadOnlyList<Experiment> _current = [];

    public IReadOnlyList<Experiment> Current => _current;

    public Task SaveAsync(ExperimentChange change, CancellationToken ct)
    {
        lock (_lock)
        {
            _experiments[change.Name] = change.After;
            _history.Add(change);
            _current = _experiments.Values.OrderBy(e => e.Name, StringComparer.Ordinal).ToList();
        }
        return Task.CompletedTask;
    }

    public Task<IReadOnlyList<ExperimentChange>> HistoryAsync(CancellationToken ct)
    {
        lock (_lock) return Task.FromResult<IReadOnlyList<ExperimentChange>>(_history.AsEnumerable().Reverse().ToList());
    }
}
