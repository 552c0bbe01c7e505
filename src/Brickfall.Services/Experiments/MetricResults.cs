namespace Brickfall.Services.Experiments;

/// <summary>One metric across the variants, the control first.</summary>
public sealed record MetricResults(string Metric, string Label, MetricKind Kind, string Unit, IReadOnlyList<MetricResult> Variants);
