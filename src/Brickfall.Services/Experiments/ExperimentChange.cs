namespace Brickfall.Services.Experiments;

/// <summary>One change of an experiment: who made it, when, and the experiment before (null: new) and after.</summary>
public sealed record ExperimentChange(string Name, string What, string Who, DateTimeOffset At, Experiment? Before, Experiment After);
