namespace Brickfall.Services.Experiments;

/// <summary>Where experiments and the history of their changes are kept.</summary>
public interface IExperimentStore
{
    Task<IReadOnlyList<Experiment>> ListAsync(CancellationToken ct);

    /// <summary>Keeps <paramref name="change"/>'s new state of the experiment and the change itself.</summary>
    Task SaveAsync(ExperimentChange change, CancellationToken ct);

    /// <summary>The changes, newest first.</summary>
    Task<IReadOnlyList<ExperimentChange>> HistoryAsync(CancellationToken ct);
}
