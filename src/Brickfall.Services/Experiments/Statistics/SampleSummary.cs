namespace Brickfall.Services.Experiments.Statistics;

/// <summary>
/// One arm's metric as the tests need it: how many installs (the randomisation unit), the metric's mean over them and
/// the per-install variance of that mean's estimator (so the standard error is √(Variance / Count)).
/// </summary>
public readonly record struct SampleSummary(long Count, double Mean, double Variance)
{
    public double StandardError => Count > 0 ? Math.Sqrt(Variance / Count) : double.NaN;

    /// <summary>A mean metric from its sums over installs: sample variance (Σx² − (Σx)²/n) / (n − 1).</summary>
    public static SampleSummary FromSums(long count, double sum, double sumOfSquares)
    {
        if (count <= 0) return new SampleSummary(0, double.NaN, double.NaN);
        var mean = sum / count;
        var variance = count > 1 ? Math.Max(0, (sumOfSquares - sum * sum / count) / (count - 1)) : double.NaN;
        return new SampleSummary(count, mean, variance);
    }

    /// <summary>A proportion (retention, conversion): p = successes / n with variance p(1 − p).</summary>
    public static SampleSummary Proportion(long successes, long count)
    {
        if (count <= 0) return new SampleSummary(0, double.NaN, double.NaN);
        var p = (double)successes / count;
        return new SampleSummary(count, p, p * (1 - p));
    }

    /// <summary>
    /// A ratio metric ΣM / ΣD over installs (revenue over player days, say), its variance by the delta method with the
    /// covariance term: σ_M²/μ_D² + σ_D²·μ_M²/μ_D⁴ − 2·cov·μ_M/μ_D³.
    /// </summary>
    public static SampleSummary Ratio(RatioSums sums)
    {
        var n = sums.Count;
        if (n <= 1 || sums.SumD == 0) return new SampleSummary(n, double.NaN, double.NaN);
        var meanM = sums.SumM / n;
        var meanD = sums.SumD / n;
        var varM = (sums.SumM2 - sums.SumM * sums.SumM / n) / (n - 1);
        var varD = (sums.SumD2 - sums.SumD * sums.SumD / n) / (n - 1);
        var cov = (sums.SumMD - sums.SumM * sums.SumD / n) / (n - 1);
        var variance = varM / (meanD * meanD)
            + varD * meanM * meanM / Math.Pow(meanD, 4)
            - 2 * cov * meanM / Math.Pow(meanD, 3);
        return new SampleSummary(n, sums.SumM / sums.SumD, Math.Max(0, variance));
    }
}
