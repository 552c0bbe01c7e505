using Brickfall.Services.Experiments.Statistics;

namespace Brickfall.Services.Experiments;

/// <summary>
/// Turns an experiment's enrolled installs into results: per variant installs, D1 and D7 retention, sessions and
/// impressions per daily player (in all and per network), ARPDAU and revenue per install, each with a 95 % interval
/// and, against the control (the first variant), the absolute and relative difference with Welch's p-value. Holm's
/// correction runs over every (metric, treatment) test; significance is hidden until the arms have enough data.
/// Revenue is per install, capped at the pooled 99th percentile before any test.
/// </summary>
public static class ExperimentAnalysis
{
    public const double Alpha = 0.05;

    public static readonly string[] Networks = ["admob", "facebook", "unityads", "vungle"];

    public static ExperimentResults Analyse(Experiment experiment, IReadOnlyList<EnrolledInstall> installs, DateOnly lastDay, string? run)
    {
        var variants = experiment.Definition.Variants;
        var byVariant = variants.Select(v => installs.Where(i => i.Variant == v.Name).ToList()).ToList();
        var counts = byVariant.Select(g => (long)g.Count).ToList();
        var srm = SampleRatioCheck.PValue(counts, experiment.Definition.Shares);

        var cap = RevenueCap.Of(installs.Select(Revenue));
        var metrics = Definitions(cap, lastDay).Select(d => Measure(d, byVariant, variants)).ToList();
        metrics = Correct(metrics);

        return new ExperimentResults(experiment.Name, experiment.Status.ToString().ToLowerInvariant(), experiment.StartedAt, experiment.StoppedAt, run,
            variants.Select((v, i) => new VariantCount(v.Name, v.Share, counts[i])).ToList(), srm, srm < SampleRatioCheck.WarningLevel,
            double.IsFinite(cap) ? cap : 0, metrics, Method);
    }

    public static readonly IReadOnlyList<string> Method =
    [
        $"Each install is one unit; the first variant is the control. Intervals are 95 %, the tests two-sided at α = {Alpha}, on a fixed horizon: read the result once the planned number of installs is in, not each time it moves.",
        "Means: Welch's t-test with fractional degrees of freedom. Retention: the same test with variance p(1 − p). Per daily player: a ratio of two per-install sums, its variance by the delta method. Relative lift: delta method.",
        "Holm–Bonferroni correction across every metric × treatment variant: a result is significant when its adjusted p-value is below α.",
        $"Not enough data: significance is hidden until every arm has {EnoughData.MinimumInstalls} installs and the events behind the metric are non-zero in every arm and at least {EnoughData.MinimumSupport:0} in the larger one.",
        $"Revenue (sandbox prices) is capped per install at the {RevenueCap.Percentile:0}th percentile of all enrolled installs' revenue before testing.",
        $"Sample-ratio check: χ² of installs per variant against the set shares; below p = {SampleRatioCheck.WarningLevel} the split is off and no result is to be trusted (skipped below {SampleRatioCheck.MinimumPerVariant} installs per variant).",
        "An install's days under the experiment run from the first to the last day it was handed its variant; D1 and D7 count installs whose first such day is at least 1 or 7 days before the last day of data.",
    ];

    private sealed record Definition(string Metric, string Label, MetricKind Kind, string Unit, Func<List<EnrolledInstall>, (SampleSummary Summary, double Support)> Of);

    private static IEnumerable<Definition> Definitions(double cap, DateOnly lastDay)
    {
        yield return Retention("d1_retention", "D1 retention", 1, lastDay);
        yield return Retention("d7_retention", "D7 retention", 7, lastDay);
        yield return PerDailyPlayer("sessions_per_daily_player", "Sessions per daily player", "sessions", d => d.Sessions);
        yield return PerDailyPlayer("impressions_per_daily_player", "Impressions per daily player", "impressions", d => d.Impressions);
        foreach (var network in Networks)
            yield return PerDailyPlayer($"{network}_impressions_per_daily_player", $"{network} impressions per daily player", "impressions",
                d => d.ImpressionsByNetwork.GetValueOrDefault(network));
        // The network settings a variant changes, as its installs' requests met them: fills over requests per install.
        foreach (var network in Networks)
            yield return new Definition($"{network}_fill_rate", $"{network} fill rate", MetricKind.Ratio, "fills per request", group =>
            {
                var sums = group.Aggregate(new RatioSums(), (s, i) => s.Add(
                    i.Window.Sum(d => d.RequestsByNetwork.GetValueOrDefault(network).Fills), i.Window.Sum(d => d.RequestsByNetwork.GetValueOrDefault(network).Requests)));
                // Installs that asked this network nothing add 0 to both sums: the ratio is the variant's own.
                return (SampleSummary.Ratio(sums), sums.SumD);
            });
        yield return new Definition("arpdau", "ARPDAU", MetricKind.Ratio, "USD (sandbox prices)", group =>
        {
            var sums = group.Aggregate(new RatioSums(), (s, i) => s.Add(Math.Min(Revenue(i), cap), DaysPlayed(i)));
            return (SampleSummary.Ratio(sums), group.Sum(i => (double)i.Window.Sum(d => d.Impressions)));
        });
        yield return new Definition("revenue_per_install", "Revenue per install", MetricKind.Mean, "USD (sandbox prices)", group =>
        {
            var values = group.Select(i => Math.Min(Revenue(i), cap)).ToList();
            return (SampleSummary.FromSums(values.Count, values.Sum(), values.Sum(v => v * v)), group.Sum(i => (double)i.Window.Sum(d => d.Impressions)));
        });
    }

    private static Definition Retention(string metric, string label, int after, DateOnly lastDay) => new(metric, label, MetricKind.Proportion, "share", group =>
    {
        var eligible = group.Where(i => i.FirstDay.AddDays(after) <= lastDay).ToList();
        var retained = eligible.Count(i => i.PlayedOn(after));
        return (SampleSummary.Proportion(retained, eligible.Count), retained);
    });

    private static Definition PerDailyPlayer(string metric, string label, string unit, Func<InstallDay, long> count) =>
        new(metric, label, MetricKind.Ratio, unit + " per daily player", group =>
        {
            var sums = group.Aggregate(new RatioSums(), (s, i) => s.Add(i.Window.Sum(count), DaysPlayed(i)));
            return (SampleSummary.Ratio(sums), sums.SumM);
        });

    private static double DaysPlayed(EnrolledInstall install) => install.Window.Count(d => d.Sessions > 0);

    private static double Revenue(EnrolledInstall install) => install.Window.Sum(d => d.ValueMicros) / 1e6;

    private static MetricResults Measure(Definition definition, List<List<EnrolledInstall>> byVariant, IReadOnlyList<VariantDefinition> variants)
    {
        var measured = byVariant.Select(definition.Of).ToList();
        var control = measured[0];
        var results = measured.Select((m, i) =>
        {
            var value = double.IsFinite(m.Summary.Mean) ? m.Summary.Mean : (double?)null;
            var interval = MeanInterval.Of(m.Summary, Alpha);
            // A share's interval stays within 0 and 1 (the normal approximation runs past them at small counts).
            if (definition.Kind == MetricKind.Proportion && interval is { } share) interval = (Math.Max(0, share.Low), Math.Min(1, share.High));
            if (i == 0) return new MetricResult(variants[i].Name, byVariant[i].Count, value, interval?.Low, interval?.High, m.Support, null, null, true, "control");
            // Without a value in both arms there is nothing to compare.
            var comparison = value is null || !double.IsFinite(control.Summary.Mean) ? null : WelchTest.Compare(control.Summary, m.Summary, Alpha);
            var enough = EnoughData.Holds(byVariant[0].Count, control.Support, byVariant[i].Count, m.Support);
            return new MetricResult(variants[i].Name, byVariant[i].Count, value, interval?.Low, interval?.High, m.Support, comparison, null, enough, "");
        }).ToList();
        return new MetricResults(definition.Metric, definition.Label, definition.Kind, definition.Unit, results);
    }

    /// <summary>Holm over every treatment's test that has a p-value and enough data; then each result's verdict.</summary>
    private static List<MetricResults> Correct(List<MetricResults> metrics)
    {
        var tests = metrics.SelectMany((m, mi) => m.Variants.Select((v, vi) => (mi, vi, v))).Where(t => t.vi > 0).ToList();
        var adjusted = HolmCorrection.Adjust(tests.Select(t => t.v.EnoughData ? t.v.VsControl?.PValue : null).ToList());
        var corrected = metrics.Select(m => m.Variants.ToList()).ToList();
        for (var k = 0; k < tests.Count; k++)
        {
            var (mi, vi, v) = tests[k];
            corrected[mi][vi] = v with { AdjustedPValue = adjusted[k], Verdict = Verdict(v, adjusted[k]) };
        }
        return metrics.Select((m, i) => m with { Variants = corrected[i] }).ToList();
    }

    private static string Verdict(MetricResult result, double? adjusted)
    {
        if (result.VsControl is not { HasResult: true } comparison) return "no result";
        if (!result.EnoughData) return "not enough data";
        if (adjusted is not { } p || p >= Alpha) return "not significant";
        return comparison.Difference > 0 ? "significantly higher" : "significantly lower";
    }
}
