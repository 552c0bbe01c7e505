using Brickfall.Services.Experiments.Statistics;

namespace Brickfall.Tests.Services.Experiments;

public class StatisticsTests
{
    // R's documentation example: t.test(extra ~ group, data = sleep) gives t = -1.8608, df = 17.776,
    // p-value = 0.07939, 95 % interval of mean(group 1) - mean(group 2): -3.3654832 to 0.2054832.
    private static readonly double[] SleepGroup1 = [0.7, -1.6, -0.2, -1.2, -0.1, 3.4, 3.7, 0.8, 0.0, 2.0];
    private static readonly double[] SleepGroup2 = [1.9, 0.8, 1.1, 0.1, -0.1, 4.4, 5.5, 1.6, 4.6, 3.4];

    [Fact]
    public void Welch_test_matches_the_published_sleep_example()
    {
        var result = WelchTest.Compare(Summary(SleepGroup2), Summary(SleepGroup1));

        Assert.Equal(-1.58, result.Difference, 1e-9);
        Assert.Equal(17.776, result.DegreesOfFreedom!.Value, 1e-3);
        Assert.Equal(0.07939, result.PValue!.Value, 1e-5);
        Assert.Equal(-3.3654832, result.DifferenceLow!.Value, 1e-6);
        Assert.Equal(0.2054832, result.DifferenceHigh!.Value, 1e-6);
    }

    [Fact]
    public void Welch_test_from_summary_figures_matches_the_textbook_example()
    {
        // n = 20, mean 100, s = 15 against n = 20, mean 95, s = 20: t ≈ 0.895, df ≈ 35.2, not significant.
        var first = new SampleSummary(20, 100, 15 * 15);
        var second = new SampleSummary(20, 95, 20 * 20);
        var result = WelchTest.Compare(second, first);

        Assert.Equal(35.24, result.DegreesOfFreedom!.Value, 0.01);
        Assert.Equal(0.895, result.Difference / Math.Sqrt(15 * 15 / 20.0 + 20 * 20 / 20.0), 1e-3);
        Assert.InRange(result.PValue!.Value, 0.37, 0.38);
    }

    [Fact]
    public void Sums_give_the_sample_variance_and_proportions_p_times_one_minus_p()
    {
        var fromSums = SampleSummary.FromSums(SleepGroup1.Length, SleepGroup1.Sum(), SleepGroup1.Sum(x => x * x));
        Assert.Equal(0.75, fromSums.Mean, 1e-12);
        Assert.Equal(3.200556, fromSums.Variance, 1e-6); // var(sleep$extra[1:10]) in R

        var share = SampleSummary.Proportion(30, 120);
        Assert.Equal(0.25, share.Mean);
        Assert.Equal(0.25 * 0.75, share.Variance, 1e-12);
    }

    [Fact]
    public void Proportions_agree_with_the_unpooled_two_proportion_z_test_at_large_counts()
    {
        var control = SampleSummary.Proportion(4_000, 10_000);
        var treatment = SampleSummary.Proportion(4_150, 10_000);
        var z = (0.415 - 0.4) / Math.Sqrt(0.4 * 0.6 / 10_000 + 0.415 * 0.585 / 10_000);
        var zP = 2 * (1 - MathNet.Numerics.Distributions.Normal.CDF(0, 1, z));

        var result = WelchTest.Compare(control, treatment);

        Assert.Equal(zP, result.PValue!.Value, 1e-4);
        Assert.Equal(0.015 / 0.4, result.RelativeLift!.Value, 1e-12);
    }

    [Theory]
    [InlineData(0.0, 0.0)] // control mean 0: no relative lift, and without variance no p at all
    [InlineData(2.0, 0.0)] // two constant arms: a difference, but no test
    public void No_result_rather_than_a_made_up_p_value(double controlMean, double variance)
    {
        var result = WelchTest.Compare(new SampleSummary(100, controlMean, variance), new SampleSummary(100, 3, variance));

        Assert.Null(result.PValue);
        Assert.False(result.HasResult);
        Assert.Equal(3 - controlMean, result.Difference);
        if (controlMean == 0) Assert.Null(result.RelativeLift);
    }

    [Fact]
    public void Relative_lift_interval_from_the_delta_method_covers_the_true_lift_about_95_times_in_100()
    {
        // Seeded experiments with a known 10 % lift: the delta method's standard error matches the lift's real spread
        // and its interval covers the truth in about 95 % of them.
        var random = new Random(7);
        const int trials = 2_000, n = 400;
        var lifts = new double[trials];
        var covered = 0;
        for (var t = 0; t < trials; t++)
        {
            var control = Draw(random, n, mean: 5, sd: 3);
            var treatment = Draw(random, n, mean: 5.5, sd: 3);
            var result = WelchTest.Compare(control, treatment);
            lifts[t] = result.RelativeLift!.Value;
            if (result.RelativeLow <= 0.1 && 0.1 <= result.RelativeHigh) covered++;
        }
        var spread = Math.Sqrt(lifts.Select(l => (l - lifts.Average()) * (l - lifts.Average())).Sum() / (trials - 1));
        var predicted = Math.Sqrt(9 / (n * 25.0) + 9 * 5.5 * 5.5 / (n * Math.Pow(5, 4)));

        Assert.InRange(spread / predicted, 0.93, 1.07);
        Assert.InRange(covered / (double)trials, 0.935, 0.965);
    }

    [Fact]
    public void Ratio_variance_by_the_delta_method_matches_the_ratio_estimators_spread()
    {
        // Revenue over player days per install: both vary per install and are correlated.
        var random = new Random(11);
        const int trials = 2_000, n = 300;
        var ratios = new double[trials];
        var predicted = new double[trials];
        for (var t = 0; t < trials; t++)
        {
            var sums = new RatioSums();
            for (var i = 0; i < n; i++)
            {
                var days = 1 + random.Next(10);
                sums = sums.Add(days * (0.5 + random.NextDouble()), days);
            }
            var ratio = SampleSummary.Ratio(sums);
            ratios[t] = ratio.Mean;
            predicted[t] = ratio.StandardError;
        }
        var mean = ratios.Average();
        var spread = Math.Sqrt(ratios.Select(r => (r - mean) * (r - mean)).Sum() / (trials - 1));

        Assert.Equal(1.0, mean, 0.01);
        Assert.InRange(spread / predicted.Average(), 0.93, 1.07);
    }

    [Fact]
    public void Ratio_with_one_day_per_install_is_the_plain_mean()
    {
        double[] values = [2, 4, 4, 5, 9];
        var sums = values.Aggregate(new RatioSums(), (s, v) => s.Add(v, 1));
        var ratio = SampleSummary.Ratio(sums);
        var plain = SampleSummary.FromSums(values.Length, values.Sum(), values.Sum(v => v * v));

        Assert.Equal(plain.Mean, ratio.Mean, 1e-12);
        Assert.Equal(plain.Variance, ratio.Variance, 1e-12);
    }

    [Fact]
    public void An_identical_pair_of_arms_is_significant_in_about_five_runs_in_a_hundred()
    {
        var random = new Random(3);
        const int trials = 4_000;
        var significant = 0;
        for (var t = 0; t < trials; t++)
            if (WelchTest.Compare(Draw(random, 200, 1, 2), Draw(random, 200, 1, 2)).PValue < 0.05) significant++;

        Assert.InRange(significant / (double)trials, 0.04, 0.06);
    }

    [Fact]
    public void Holm_matches_the_published_four_hypotheses_example()
    {
        // p = 0.01, 0.04, 0.03, 0.005 at α = 0.05: H4 and H1 are rejected, H3 and H2 are not.
        var adjusted = HolmCorrection.Adjust([0.01, 0.04, 0.03, 0.005, null]);

        Assert.Equal(0.03, adjusted[0]!.Value, 1e-12);
        Assert.Equal(0.06, adjusted[1]!.Value, 1e-12);
        Assert.Equal(0.06, adjusted[2]!.Value, 1e-12);
        Assert.Equal(0.02, adjusted[3]!.Value, 1e-12);
        Assert.Null(adjusted[4]);
    }

    [Fact]
    public void Sample_ratio_check_flags_the_published_mismatch_and_passes_a_fair_split()
    {
        // 821,588 against 815,482 on a 50/50 split: χ² ≈ 22.8, p ≈ 1.8e-6.
        var mismatch = SampleRatioCheck.PValue([821_588, 815_482], [50, 50]);
        Assert.Equal(1.8e-6, mismatch!.Value, 0.1e-6);
        Assert.True(mismatch < SampleRatioCheck.WarningLevel);

        var fair = SampleRatioCheck.PValue([2_010, 995, 995], [2, 1, 1]);
        Assert.True(fair > 0.5);

        Assert.Null(SampleRatioCheck.PValue([7, 100], [1, 1]));
    }

    [Fact]
    public void Revenue_cap_is_the_pooled_99th_percentile()
    {
        var values = Enumerable.Range(1, 200).Select(i => (double)i).Append(1_000_000).ToArray();
        Assert.Equal(199, RevenueCap.Of(values));
        Assert.Equal(double.PositiveInfinity, RevenueCap.Of([]));
    }

    [Theory]
    [InlineData(50, 100, 50, 150, true)]
    [InlineData(49, 100, 500, 900, false)] // too few installs in one arm
    [InlineData(500, 0, 500, 900, false)] // nothing in one arm
    [InlineData(500, 100, 500, 149, false)] // the larger arm's support under 150
    public void Enough_data_rule(long nA, double supportA, long nB, double supportB, bool enough) =>
        Assert.Equal(enough, EnoughData.Holds(nA, supportA, nB, supportB));

    [Fact]
    public void Interval_of_one_arm_uses_t_with_n_minus_one_degrees_of_freedom()
    {
        // mean 0.75, s² 3.200556, n 10: t(0.975, 9) = 2.262157.
        var (low, high) = MeanInterval.Of(Summary(SleepGroup1))!.Value;
        var half = 2.262157 * Math.Sqrt(3.200556 / 10);
        Assert.Equal(0.75 - half, low, 1e-5);
        Assert.Equal(0.75 + half, high, 1e-5);
    }

    private static SampleSummary Summary(double[] values) =>
        SampleSummary.FromSums(values.Length, values.Sum(), values.Sum(x => x * x));

    private static SampleSummary Draw(Random random, int n, double mean, double sd)
    {
        double sum = 0, squares = 0;
        for (var i = 0; i < n; i++)
        {
            var x = mean + sd * MathNet.Numerics.Distributions.Normal.Sample(random, 0, 1);
            sum += x;
            squares += x * x;
        }
        return SampleSummary.FromSums(n, sum, squares);
    }
}
