namespace Brickfall.Services.Experiments;

/// <summary>Where an experiment is in its life: defined, assigning installs, or stopped for good.</summary>
public enum ExperimentStatus
{
    Draft,
    Running,
    Stopped,
}
