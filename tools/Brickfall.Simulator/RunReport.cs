using System.Globalization;
using Brickfall.Runtime.Analytics;

namespace Brickfall.Simulator;

/// <summary>The lines a run prints at its end: what was played, what the services took, and what it cost.</summary>
public static class RunReport
{
    public static void Write(PopulationResult r, TextWriter output)
    {
        void Line(FormattableString text) => output.WriteLine(text.ToString(CultureInfo.InvariantCulture));

        var activeDays = r.Plans.Sum(p => p.ActiveDays.Count());
        var hours = r.Outcomes.Sum(o => o.SimulatedSeconds) / 3600;
        Line($"Run {r.Settings.RunTag}: {r.Settings.Players} players, {activeDays} player-days, {r.Outcomes.Count} sessions ({r.Failures.Count()} failed), {hours:F1} simulated hours");
        Line($"Events: {r.Events} of the run's days and tag, counted from {r.CountsSource}");
        Line($"Play: {r.PlayWall.TotalSeconds:F1} s wall with {r.Settings.PlayersAtOnce} players at once on {r.Settings.Threads} threads: {r.EventsTaken} events, {r.EventsPerSecond:F0} per second");
        var perThousand = r.EventsTaken > 0 ? r.ServicesCpu.TotalMilliseconds / r.EventsTaken * 1000 : 0;
        if (r.Settings.ServicesUrl is null)
            Line($"CPU: games {r.GamesCpu.TotalSeconds:F1} s, services {r.ServicesCpu.TotalSeconds:F1} s ({perThousand:F0} ms per 1000 events)");
        else
            Line($"CPU: games {r.GamesCpu.TotalSeconds:F1} s (the services were not started by this run, so not measured)");
        if (r.Delivery is { } d)
            Line($"Store: {d.Found} of {d.Players} players' installs, {d.Events} events of theirs, {d.Missing} sequence numbers missing");
        var backlogged = r.Backlogged.ToList();
        Line($"Outbox at the end of each session: {(backlogged.Count == 0 ? "empty in every one" : $"{backlogged.Count} of {r.Outcomes.Count} left events behind, {backlogged.Max(o => o.Outbox!.Left)} at most")} (goal: empty){(r.Outcomes.Any(o => o.Outbox is null) ? $"; {r.Outcomes.Count(o => o.Outbox is null)} sessions did not say" : "")}");
        Line($"Summary: {r.Settings.Players} players, {r.Outcomes.Count} sessions, {r.EventsTaken} events, {r.PlayWall.TotalSeconds:F1} s wall, {r.CpuPerSession.TotalMilliseconds:F0} ms CPU per session, {r.SessionsPerSecond:F1} sessions/s, {r.EventsPerSecond:F0} events/s, {r.BytesPerSessionInFlight / 1048576.0:F1} MB per session in flight ({(r.Settings.OneProcessPerSession ? "a game process per session" : $"{r.Settings.PlayersAtOnce} sessions at once in this process")})");
        Line($"Load average at the end: {LoadAverage.Read()}");
        // The promotion funnel is rarer than the ad traffic, so it gets its own line whatever the ranking below.
        long Count(string name) => r.Counts.Where(c => c.Name == name).Sum(c => c.Count);
        EventSpec[] funnel = [AnalyticsEvents.PromoShown, AnalyticsEvents.StorePage, AnalyticsEvents.Install, AnalyticsEvents.PromoCollected];
        Line($"Promotions: {string.Join(", ", funnel.Select(e => $"{e.Name} {Count(e.Name)}"))}");
        foreach (var name in r.Counts.GroupBy(x => x.Name).OrderByDescending(g => g.Sum(x => x.Count)).Take(15))
            Line($"  {name.Sum(x => x.Count),9}  {name.Key}");
        if (r.ExperimentResults is { } results) ExperimentReport.Write(results, output);
    }
}
