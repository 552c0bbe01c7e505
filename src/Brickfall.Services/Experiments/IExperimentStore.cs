namespace Brickfall.Services.Experiments;

/// <summary>Where experiments and the history of their changes are kept.</summary>
public interface IExperimentStore
{
    /// <summary>Every experiment as this instance knows it now, in name order; cheap enough for every request.</summary>
    IReadOnlyList<Experiment> Current { get; }

    /// <summary>Keeps <paramref name="change"/>'s new state of the experiment and the change itself.</summary>
    Task SaveAsync(ExperimentChange change, CancellationToken ct);

    /// <summary>The changes, newest first.</summary>
    Task<IReadOnlyList<ExperimentChange>> HistoryAsync(CancellationToken ct);
}
