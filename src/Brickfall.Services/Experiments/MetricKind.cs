namespace Brickfall.Services.Experiments;

/// <summary>How a metric is tested: a share of installs (variance p(1 − p)), a per-install mean, or a ratio of two per-install sums.</summary>
public enum MetricKind
{
    Proportion,
    Mean,
    Ratio,
}
