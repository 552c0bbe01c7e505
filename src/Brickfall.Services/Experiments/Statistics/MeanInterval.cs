using MathNet.Numerics.Distributions;

namespace Brickfall.Services.Experiments.Statistics;

/// <summary>One arm's own confidence interval: mean ± t(1 − α/2, n − 1) · SE.</summary>
public static class MeanInterval
{
    public static (double Low, double High)? Of(SampleSummary sample, double alpha = 0.05)
    {
        if (sample.Count < 2 || double.IsNaN(sample.Variance) || double.IsNaN(sample.Mean)) return null;
        var half = StudentT.InvCDF(0, 1, sample.Count - 1, 1 - alpha / 2) * sample.StandardError;
        return (sample.Mean - half, sample.Mean + half);
    }
}
