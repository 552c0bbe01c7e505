namespace Brickfall.Services.Experiments;

/// <summary>
/// One arm of an experiment: its name, its share of enrolled installs (relative to the other variants' shares), the
/// online parameters it sets over the defaults, and the sandbox network settings it changes for its installs' fills.
/// </summary>
public sealed record VariantDefinition(
    string Name,
    double Share,
    IReadOnlyDictionary<string, string>? Parameters = null,
    IReadOnlyDictionary<string, NetworkOverride>? Networks = null);
