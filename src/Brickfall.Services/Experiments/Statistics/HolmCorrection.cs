namespace Brickfall.Services.Experiments.Statistics;

/// <summary>
/// Holm–Bonferroni across every (metric, variant) test of one experiment: the family-wise error stays at α however
/// many metrics the page shows. Adjusted p-values are monotone: p'(i) = max over j ≤ i of min(1, (m − j + 1)·p(j)),
/// with the p-values sorted ascending. Tests without a result (null) take no part and count for nothing in m.
/// </summary>
public static class HolmCorrection
{
    public static double?[] Adjust(IReadOnlyList<double?> pValues)
    {
        var adjusted = new double?[pValues.Count];
        var order = Enumerable.Range(0, pValues.Count).Where(i => pValues[i] is not null)
            .OrderBy(i => pValues[i]!.Value).ToArray();
        var m = order.Length;
        var running = 0.0;
        for (var rank = 0; rank < m; rank++)
        {
            var i = order[rank];
            running = Math.Max(running, Math.Min(1, (m - rank) * pValues[i]!.Value));
            adjusted[i] = running;
        }
        return adjusted;
    }
}
