namespace Brickfall.Services.Experiments.Statistics;

/// <summary>
/// A treatment against the control: the absolute difference with its confidence interval, the relative lift with its
/// own interval (delta method), Welch's degrees of freedom and the two-sided p-value. The p-value and intervals are
/// null when there is no result (a baseline of 0, no variance, too few installs): never a made-up p = 0.
/// </summary>
public sealed record Comparison(
    double Difference,
    double? DifferenceLow,
    double? DifferenceHigh,
    double? RelativeLift,
    double? RelativeLow,
    double? RelativeHigh,
    double? DegreesOfFreedom,
    double? PValue)
{
    public bool HasResult => PValue is not null;
}
