using MathNet.Numerics.Distributions;

namespace Brickfall.Services.Experiments.Statistics;

/// <summary>
/// Welch's unequal-variances t-test of a treatment against the control, with the Welch–Satterthwaite degrees of
/// freedom kept fractional. The same t quantile gives the interval of the absolute difference and of the relative
/// lift, whose variance comes from the delta method: s_B²/(n_B·μ_A²) + s_A²·μ_B²/(n_A·μ_A⁴).
/// </summary>
public static class WelchTest
{
    public static Comparison Compare(SampleSummary control, SampleSummary treatment, double alpha = 0.05)
    {
        var difference = treatment.Mean - control.Mean;
        if (control.Count < 2 || treatment.Count < 2 || !Finite(control) || !Finite(treatment))
            return new Comparison(difference, null, null, null, null, null, null, null);

        var a = control.Variance / control.Count;
        var b = treatment.Variance / treatment.Count;
        var standardError = Math.Sqrt(a + b);
        if (standardError <= 0) return new Comparison(difference, null, null, Relative(control, treatment), null, null, null, null);

        var df = (a + b) * (a + b) / (a * a / (control.Count - 1) + b * b / (treatment.Count - 1));
        var t = Math.Abs(difference) / standardError;
        var p = Math.Min(1, 2 * (1 - StudentT.CDF(0, 1, df, t)));
        var quantile = StudentT.InvCDF(0, 1, df, 1 - alpha / 2);

        double? lift = null, liftLow = null, liftHigh = null;
        if (control.Mean != 0)
        {
            lift = treatment.Mean / control.Mean - 1;
            var mu = control.Mean;
            var liftVariance = treatment.Variance / (treatment.Count * mu * mu)
                + control.Variance * treatment.Mean * treatment.Mean / (control.Count * Math.Pow(mu, 4));
            var liftHalf = quantile * Math.Sqrt(liftVariance);
            (liftLow, liftHigh) = (lift - liftHalf, lift + liftHalf);
        }
        return new Comparison(difference, difference - quantile * standardError, difference + quantile * standardError,
            lift, liftLow, liftHigh, df, p);
    }

    private static double? Relative(SampleSummary control, SampleSummary treatment) =>
        control.Mean != 0 ? treatment.Mean / control.Mean - 1 : null;

    private static bool Finite(SampleSummary s) => double.IsFinite(s.Mean) && double.IsFinite(s.Variance);
}
