namespace Brickfall.Services.Experiments;

/// <summary>A variant's set share and the installs it holds.</summary>
public sealed record VariantCount(string Name, double Share, long Installs);
