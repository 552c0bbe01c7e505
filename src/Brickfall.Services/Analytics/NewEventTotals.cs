using Brickfall.Runtime.Analytics;
namespace Brickfall.Services.Analytics;

/// <summary>
/// What newly stored events add to the summary tables: the rollup's counts; per install and day the sessions, games and
/// highest floor that daily players and retention are read from, and the ads seen and what they paid; and per event
/// argument the counts the console's floors, continues, session lengths, promotions and revenue are read from.
/// </summary>
internal sealed class NewEventTotals
{
    public Dictionary<RollupKey, long> Counts { get; } = [];

    public Dictionary<PlayerDayKey, PlayerDay> PlayerDays { get; } = [];

    /// <summary>Per game: the day it started as a new game, and the highest floor its board reached in any session.</summary>
    public Dictionary<GameKey, GameSummary> Games { get; } = [];

    /// <summary>
    /// Per install, run, version and profile: the first day it has a row of "player_days" (its install day, the
    /// cohort), so the console finds each install's cohort without going through all of its days.
    /// </summary>
    public Dictionary<CohortKey, DateOnly> Cohorts { get; } = [];

    /// <summary>Per day, name, argument and run: how many events, and their summed lengths (session ends).</summary>
    public Dictionary<ArgCountKey, (long Count, double Total)> ArgCounts { get; } = [];

    public static NewEventTotals Of(IEnumerable<AnalyticsEvent> inserted)
    {
        var totals = new NewEventTotals();
        foreach (var e in inserted) totals.Add(e);
        return totals;
    }

    /// <summary>Adds another group's totals to these.</summary>
    public void Add(NewEventTotals other)
    {
        foreach (var (key, count) in other.Counts) Counts[key] = Counts.GetValueOrDefault(key) + count;
        foreach (var (key, day) in other.PlayerDays) PlayerDays[key] = PlayerDays.TryGetValue(key, out var before) ? before.Add(day) : day;
        foreach (var (key, game) in other.Games) Games[key] = Games.TryGetValue(key, out var before) ? before.Add(game) : game;
        foreach (var (key, day) in other.Cohorts) AddCohort(key, day);
        foreach (var (key, (count, total)) in other.ArgCounts)
        {
            var (beforeCount, beforeTotal) = ArgCounts.GetValueOrDefault(key);
            ArgCounts[key] = (beforeCount + count, beforeTotal + total);
        }
    }

    public void Add(AnalyticsEvent e)
    {
        var key = new RollupKey(e.Day, e.Name, e.Network, e.Kind, e.Run, e.Version, e.Profile);
        Counts[key] = Counts.GetValueOrDefault(key) + 1;
        if (PlayerDayOf(e) is { } day)
        {
            var playerKey = new PlayerDayKey(e.Day, e.Install, e.Run, e.Version, e.Profile);
            PlayerDays[playerKey] = PlayerDays.TryGetValue(playerKey, out var before) ? before.Add(day) : day;
            AddCohort(new CohortKey(e.Install, e.Run, e.Version, e.Profile), e.Day);
        }
        if (GameOf(e) is { } game)
        {
            var gameKey = new GameKey(e.GameId!, e.Run);
            Games[gameKey] = Games.TryGetValue(gameKey, out var before) ? before.Add(game) : game;
        }
        if (EventArgument.Of(e) is { } argument)
        {
            var argKey = new ArgCountKey(e.Day, e.Name, argument.Arg, e.Run, e.Version, e.Profile);
            var (count, total) = ArgCounts.GetValueOrDefault(argKey);
            ArgCounts[argKey] = (count + 1, total + argument.Length);
        }
    }

    private void AddCohort(CohortKey key, DateOnly day)
    {
        if (!Cohorts.TryGetValue(key, out var first) || day < first) Cohorts[key] = day;
    }

    /// <summary>What one event adds to its game, or null when it names no game; only a new game's start gives the start day.</summary>
    public static GameSummary? GameOf(AnalyticsEvent e)
    {
        if (e.GameId is null) return null;
        if (e.Name == AnalyticsEvents.GameStart.Name) return new GameSummary(IsResumed(e) ? null : e.Day, e.Version, e.Profile, 0);
        return new GameSummary(null, e.Version, e.Profile, e.Floor ?? 0);
    }

    private static bool IsResumed(AnalyticsEvent e) => EventArgument.Of(e) is { Arg: "true" };

    /// <summary>What one event adds to its install's day, or null when it adds nothing (no install, or another name).</summary>
    public static PlayerDay? PlayerDayOf(AnalyticsEvent e)
    {
        if (e.Install.Length == 0) return null;
        if (e.Name == AnalyticsEvents.SessionStart.Name) return new PlayerDay(1, 0, 0);
        if (e.Name == AnalyticsEvents.GameStart.Name) return new PlayerDay(0, 1, 0);
        if (e.Name == AnalyticsEvents.FloorReached.Name || e.Name == AnalyticsEvents.GameOver.Name) return new PlayerDay(0, 0, e.Floor ?? 0);
        if (e.Name == AnalyticsEvents.AdImpression.Name) return new PlayerDay(0, 0, 0, 1, e.ValueMicros ?? 0);
        return null;
    }
}
