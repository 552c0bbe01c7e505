using Brickfall.Services.Analytics;

namespace Brickfall.Bench;

/// <summary>
/// A seeded stream of events shaped like a month of play: a pool of installs, sessions, games and floors, ads per
/// network and kind, promotions. The events come in time order, a few minutes of jitter aside, as they reach a
/// collector from devices that send within seconds; <paramref name="total"/> events span the days. Made in chunks so
/// that ten million never sit in memory at once.
/// </summary>
internal sealed class SyntheticEvents(int seed, int installs, int days, long total)
{
    public static readonly DateTime FirstDay = new(2026, 11, 25, 0, 0, 0, DateTimeKind.Utc);

    private static readonly string[] Networks = ["admob", "facebook", "unityads", "vungle", "ironsrc", "own"];
    private static readonly string[] Kinds = ["banner", "interstitial", "video"];
    private static readonly (string Name, int Weight)[] Names =
    [
        ("session_start", 6), ("session_end", 6), ("game_start", 10), ("floor_reached", 14), ("game_over", 10), ("continue", 2),
        ("ad_request", 10), ("ad_fill", 8), ("ad_no_fill", 2), ("ad_impression", 7), ("ad_click", 1), ("ad_reward", 2), ("ad_close_early", 1),
        ("promo_shown", 4), ("store_page", 1), ("install", 1), ("promo_collected", 1), ("report.Event", 14),
    ];

    private readonly Random _random = new(seed);
    private readonly string[] _installIds = Enumerable.Range(0, installs).Select(i => new Guid(i, 0, 0x4000, 0x80, 0, 0, 0, 0, 0, 0, 0).ToString()).ToArray();
    private readonly long[] _seq = new long[installs];
    private readonly int _weightTotal = Names.Sum(n => n.Weight);
    private readonly double _secondsPerEvent = days * 86_400.0 / total;
    private long _made;

    public List<AnalyticsEvent> Next(int count)
    {
        var chunk = new List<AnalyticsEvent>(count);
        for (var i = 0; i < count; i++) chunk.Add(One());
        return chunk;
    }

    private AnalyticsEvent One()
    {
        var player = _random.Next(_installIds.Length);
        var time = FirstDay.AddSeconds(Math.Max(0, _made++ * _secondsPerEvent - _random.NextDouble() * 300));
        var name = Pick();
        var ad = name.StartsWith("ad_", StringComparison.Ordinal);
        var args = name switch
        {
            "floor_reached" or "game_over" => $$"""{"floor":{{(_random.Next(1, 12) * 10)}}}""",
            "continue" => """{"paid":"video"}""",
            "promo_shown" => """{"game":"com.brickfall.lanternhop"}""",
            _ when ad => """{"unit":"u1"}""",
            _ => "{}",
        };
        return new AnalyticsEvent(Guid.CreateVersion7(time), _installIds[player], ++_seq[player], "", time, name,
            ad ? Networks[_random.Next(Networks.Length)] : "", ad ? Kinds[_random.Next(Kinds.Length)] : "", "", args, false);
    }

    private string Pick()
    {
        var draw = _random.Next(_weightTotal);
        foreach (var (name, weight) in Names)
        {
            if (draw < weight) return name;
            draw -= weight;
        }
        return Names[^1].Name;
    }
}
