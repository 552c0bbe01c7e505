using System.Globalization;

namespace Brickfall.Gameplay;

/// <summary>The decimal texts of brick ranks, made once each, so a hit on a high-floor brick allocates nothing.</summary>
public static class RankLabels
{
    // Texts of numbers are the same for every run; runs side by side share the table, so it only ever grows.
    private static readonly Lock Growing = new();
    private static string[] _texts = [];

    public static string Of(int rank)
    {
        if (rank < 0 || rank > 100_000) return rank.ToString(CultureInfo.InvariantCulture);
        var texts = Volatile.Read(ref _texts);
        if (rank >= texts.Length)
        {
            lock (Growing)
            {
                if (rank >= _texts.Length)
                {
                    var grown = _texts;
                    Array.Resize(ref grown, Math.Max(rank + 1, _texts.Length * 2));
                    Volatile.Write(ref _texts, grown);
                }
                texts = _texts;
            }
        }
        return texts[rank] ??= rank.ToString(CultureInfo.InvariantCulture);
    }
}
