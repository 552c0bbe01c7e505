using Brickfall.Services.Experiments.Statistics;

namespace Brickfall.Services.Experiments;

/// <summary>One metric in one variant: its value with a 95 % interval, the events behind it, and the test against the control.</summary>
public sealed record MetricResult(
    string Variant,
    long Installs,
    double? Value,
    double? Low,
    double? High,
    double Support,
    Comparison? VsControl,
    double? AdjustedPValue,
    bool EnoughData,
    string Verdict);
