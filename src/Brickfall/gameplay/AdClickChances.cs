using System.Globalization;

namespace Brickfall.Gameplay;

/// <summary>
/// How likely the built-in player is to tap an ad it sees, per network and kind as analytics names them
/// ("admob", "interstitial"); "*" stands for any network or kind, and the most specific entry wins. Written as
/// <c>NETWORK:KIND=CHANCE,…</c>, e.g. <c>*:interstitial=0.04,admob:banner=0.01</c>.
/// </summary>
public sealed class AdClickChances
{
    public const string Any = "*";
    private readonly Dictionary<(string Network, string Kind), double> _chances;

    private AdClickChances(Dictionary<(string, string), double> chances) => _chances = chances;

    public static AdClickChances None { get; } = new(new());

    /// <summary>The chance for an ad of this network and kind; 0 when no entry covers it.</summary>
    public double For(string network, string kind) =>
        _chances.TryGetValue((network, kind), out var exact) ? exact
        : _chances.TryGetValue((network, Any), out var anyKind) ? anyKind
        : _chances.TryGetValue((Any, kind), out var anyNetwork) ? anyNetwork
        : _chances.GetValueOrDefault((Any, Any));

    /// <summary>Null, with the reason, for text that is not a list of NETWORK:KIND=CHANCE with chances from 0 to 1.</summary>
    public static AdClickChances? Parse(string text, out string? problem)
    {
        var chances = new Dictionary<(string, string), double>();
        foreach (var entry in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var (key, value) = entry.Split('=') is [var k, var v] ? (k, v) : ("", "");
            var (network, kind) = key.Split(':') is [var n, var c] ? (n, c) : ("", "");
            if (network.Length == 0 || kind.Length == 0
                || !double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var chance) || chance is < 0 or > 1)
            {
                problem = $"'{entry}' is not NETWORK:KIND=CHANCE with a chance from 0 to 1";
                return null;
            }
            chances[(network, kind)] = chance;
        }
        problem = null;
        return new AdClickChances(chances);
    }
}
