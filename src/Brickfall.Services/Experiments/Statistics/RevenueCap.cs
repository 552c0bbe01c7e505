namespace Brickfall.Services.Experiments.Statistics;

/// <summary>
/// Revenue is heavy-tailed: before testing, each install's revenue is capped at the <see cref="Percentile"/>th
/// percentile of every enrolled install's revenue (all variants pooled, so every arm gets the same cap). Installs with
/// no revenue take part in the percentile.
/// </summary>
public static class RevenueCap
{
    public const double Percentile = 99;

    /// <summary>The cap: the nearest-rank percentile of the values, or +∞ when there are none.</summary>
    public static double Of(IEnumerable<double> values)
    {
        var sorted = values.ToArray();
        if (sorted.Length == 0) return double.PositiveInfinity;
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(Percentile / 100 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
