namespace Brickfall.Services.Experiments;

/// <summary>An experiment and its state: when it started assigning installs and when it stopped.</summary>
public sealed record Experiment(ExperimentDefinition Definition, ExperimentStatus Status, DateTimeOffset? StartedAt = null, DateTimeOffset? StoppedAt = null)
{
    public string Name => Definition.Name;

    /// <summary>
    /// Whether an install made at <paramref name="installedAt"/> (null: not known) takes part: only while running, and
    /// only installs made at or after the start unless the maker enrols existing ones. Times count to the second, as
    /// a phone's file times and the game's clock give them.
    /// </summary>
    public bool Enrols(DateTimeOffset? installedAt) =>
        Status == ExperimentStatus.Running
        && (Definition.EnrolExisting || (installedAt is { } at && StartedAt is { } start && at.ToUnixTimeSeconds() >= start.ToUnixTimeSeconds()));

    /// <summary>The variant this install gets, whether or not it is enrolled now.</summary>
    public VariantDefinition VariantOf(string install) => Definition.Variants[VariantAssignment.Pick(Name, install, Definition.Shares)];
}
