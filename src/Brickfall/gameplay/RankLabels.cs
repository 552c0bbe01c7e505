using System.Globalization;

namespace Brickfall.Gameplay;

/// <summary>The decimal texts of brick ranks, made once each, so a hit on a high-floor brick allocates nothing.</summary>
public static class RankLabels
{
    private static string[] _texts = [];

    public static string Of(int rank)
    {
        if (rank < 0 || rank > 100_000) return rank.ToString(CultureInfo.InvariantCulture);
        if (rank >= _texts.Length) Array.Resize(ref _texts, Math.Max(rank + 1, _texts.Length * 2));
        return _texts[rank] ??= rank.ToString(CultureInfo.InvariantCulture);
    }
}
