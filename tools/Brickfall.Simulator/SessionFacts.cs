using System.Globalization;
using System.Text.RegularExpressions;

namespace Brickfall.Simulator;

/// <summary>
/// What one session held, as its player remembers it: read from the game's autoplay summary line ("full_ads=2
/// rewards=1 top_floor=34 lost_at_end=1 …"). A session that printed no summary held nothing.
/// </summary>
public sealed partial record SessionFacts(int Games, int FullScreenAds, int Rewards, int AdTaps, int TopFloor, bool LostAtEnd)
{
    public static SessionFacts Nothing { get; } = new(0, 0, 0, 0, 0, false);

    public static SessionFacts FromSummary(string output)
    {
        var fields = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (Match m in Field().Matches(output)) fields[m.Groups[1].Value] = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        int Get(string name) => fields.GetValueOrDefault(name);
        return new SessionFacts(Get("games"), Get("full_ads"), Get("rewards"), Get("ad_taps"), Get("top_floor"), Get("lost_at_end") == 1);
    }

    [GeneratedRegex(@"\b(games|full_ads|rewards|ad_taps|top_floor|lost_at_end)=([0-9]+)\b")]
    private static partial Regex Field();
}
