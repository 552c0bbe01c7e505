using Brickfall.Services.Analytics;

namespace Brickfall.Tests.Services.Analytics;

/// <summary>
/// Seeded events as players and the ad server would send them: several installs over several days, each with
/// sequence numbers from 1, the console's event names, ad events with a network and kind, and server events without
/// a sequence number.
/// </summary>
internal static class SamplePopulation
{
    public static readonly DateTime FirstDay = new(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc);

    private static readonly string[] Names = ["session_start", "game_start", "floor_reached", "game_over", "promo_shown", "report.Event"];
    private static readonly string[] Networks = ["admob", "facebook", "unityads", "vungle", "ironsrc", "own"];
    private static readonly string[] Kinds = ["banner", "interstitial", "video"];
    private static readonly int[] Floors = [10, 20, 30, 50, 100, 120];
    private static readonly string[] AdNames = ["ad_impression", "ad_click", "ad_reward"];

    public static List<AnalyticsEvent> Make(int seed, int installs, int eventsPerInstall, string run = "")
    {
        var random = new Random(seed);
        var events = new List<AnalyticsEvent>();
        for (var i = 0; i < installs; i++)
        {
            var install = new Guid(random.NextInt64().ToString("x16") + random.NextInt64().ToString("x16")).ToString();
            var session = Guid.NewGuid().ToString();
            var time = FirstDay.AddMinutes(random.Next(0, 7 * 24 * 60));
            for (var seq = 1; seq <= eventsPerInstall; seq++)
            {
                time = time.AddSeconds(random.Next(1, 4000));
                events.Add(random.Next(4) == 0
                    ? Event(install, seq, session, time, AdNames[random.Next(AdNames.Length)], Networks[random.Next(Networks.Length)], Kinds[random.Next(Kinds.Length)], run)
                    : Event(install, seq, session, time, Names[random.Next(Names.Length)], "", "", run, $$"""{"floor":{{Floors[random.Next(Floors.Length)]}},"game_id":"{{install}}:{{seq / 8}}"}"""));
                if (random.Next(6) == 0)
                    events.Add(Event(install, null, session, time, random.Next(2) == 0 ? "ad_fill" : "ad_no_fill", Networks[random.Next(Networks.Length)], "video", run));
            }
        }
        return events;
    }

    public static AnalyticsEvent Event(string install, long? seq, string session, DateTime time, string name, string network = "", string kind = "", string run = "",
        string args = """{"floor":10,"tag":"x"}""", bool flagged = false) =>
        new(Guid.CreateVersion7(time), install, seq, session, time, name, network, kind, run, args, flagged);

    /// <summary>What the rollup should answer for <paramref name="events"/>, worked out here from the events themselves.</summary>
    public static List<DayCount> ExpectedCounts(IEnumerable<AnalyticsEvent> events, string? run = null) =>
        events.Where(e => run is null || e.Run == run)
            .GroupBy(e => (e.Day, e.Name, e.Network, e.Kind))
            .Select(g => new DayCount(g.Key.Day, g.Key.Name, g.Key.Network, g.Key.Kind, g.Count()))
            .OrderBy(c => c.Day).ThenBy(c => c.Name, StringComparer.Ordinal).ThenBy(c => c.Network, StringComparer.Ordinal)
            .ThenBy(c => c.Kind, StringComparer.Ordinal).ToList();
}
