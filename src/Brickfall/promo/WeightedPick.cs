using Tavrik;

namespace Brickfall.Promo;

/// <summary>
/// The catalogue's weighted random choice: running totals in list order, one draw below the total, then the pairs
/// walked from the last back while their total is above the draw. A weight of 0 is never chosen; a total of 0 gives none.
/// </summary>
public static class WeightedPick
{
    public static T? Pick<T>(IEnumerable<T> candidates, Func<T, int> weight) where T : class
    {
        var pairs = new List<(int Total, T Candidate)>();
        var total = 0;
        foreach (var candidate in candidates)
        {
            total += weight(candidate);
            pairs.Add((total, candidate));
        }
        if (pairs.Count == 0) return null;
        var r = total > 0 ? Utils.GetRandomInt(total) : 0;
        T? result = null;
        for (var i = pairs.Count - 1; i >= 0 && pairs[i].Total > r; i--) result = pairs[i].Candidate;
        return result;
    }
}
