namespace Brickfall.Services.Experiments;

/// <summary>
/// An experiment as the maker writes it (the console, the JSON API and the simulator's --experiment take the same
/// JSON): a name, 2 to 4 variants, the first of them the control, and whether installs made before the start take part.
/// </summary>
public sealed record ExperimentDefinition(string Name, IReadOnlyList<VariantDefinition> Variants, bool EnrolExisting = false)
{
    public IReadOnlyList<double> Shares => Variants.Select(v => v.Share).ToList();
}
