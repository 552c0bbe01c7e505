namespace Brickfall.Simulator;

/// <summary>Where a run's event counts per (day, name, network, kind) are read from.</summary>
public interface IEventCounts
{
    /// <summary>Said in the report beside the figures.</summary>
    string Description { get; }

    /// <summary>The run's counts, sorted; null when this source has none to give (e.g. the services keep no events).</summary>
    Task<IReadOnlyList<DayCount>?> ReadAsync(SimulationSettings settings, CancellationToken token);
}
