namespace Brickfall.Services.Experiments;

/// <summary>An experiment's results: installs per variant, the sample-ratio check, and every metric per variant.</summary>
public sealed record ExperimentResults(
    string Name,
    string Status,
    DateTimeOffset? StartedAt,
    DateTimeOffset? StoppedAt,
    string? Run,
    IReadOnlyList<VariantCount> Variants,
    double? SampleRatioPValue,
    bool SampleRatioWarning,
    double RevenueCapUsd,
    IReadOnlyList<MetricResults> Metrics,
    IReadOnlyList<string> Method)
{
    public string Prices => "sandbox prices";
}

