using MathNet.Numerics.Distributions;

namespace Brickfall.Services.Experiments.Statistics;

/// <summary>
/// The sample-ratio check: χ² = Σ(o − e)²/e of installs per variant against the set shares, k − 1 degrees of freedom.
/// A p-value under <see cref="WarningLevel"/> means assignment or logging is off and no result of the experiment is
/// to be trusted. Skipped (null) while any variant has fewer than <see cref="MinimumPerVariant"/> installs.
/// </summary>
public static class SampleRatioCheck
{
    public const double WarningLevel = 0.001;
    public const int MinimumPerVariant = 8;

    public static double? PValue(IReadOnlyList<long> observed, IReadOnlyList<double> weights)
    {
        if (observed.Count != weights.Count || observed.Count < 2) throw new ArgumentException("one weight per variant, two or more variants");
        if (observed.Any(o => o < MinimumPerVariant)) return null;
        var total = observed.Sum();
        var weightSum = weights.Sum();
        var chiSquare = 0.0;
        for (var i = 0; i < observed.Count; i++)
        {
            var expected = weights[i] / weightSum * total;
            if (expected <= 0) return null;
            chiSquare += (observed[i] - expected) * (observed[i] - expected) / expected;
        }
        return 1 - ChiSquared.CDF(observed.Count - 1, chiSquare);
    }
}
