namespace Brickfall.Tests.Simulator;

/// <summary>
/// A check over whole seeded populations under an experiment: minutes of simulated play, too long for every run of
/// the suite, so it runs when BRICKFALL_POPULATION_CHECKS is set (.ci/run runs these after the suite; run them before
/// a change to the experiments' path).
/// </summary>
public sealed class PopulationCheckFactAttribute : FactAttribute
{
    public const string Variable = "BRICKFALL_POPULATION_CHECKS";

    public PopulationCheckFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(Variable) is not { Length: > 0 })
            Skip = $"plays 25 seeded populations (minutes); set {Variable}=1 to run it";
    }
}
