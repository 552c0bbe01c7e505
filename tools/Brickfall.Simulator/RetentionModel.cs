namespace Brickfall.Simulator;

/// <summary>
/// Who plays when. Each player installs on a day drawn uniformly from the run's days and plays that day. On every
/// later day it comes back with the chance <see cref="ReturnChance"/>: 40 % the day after the install, falling with
/// the square root of the days since (about 15 % a week later), each day drawn on its own. A day it plays has one
/// session, and after each a 35 % chance of one more, up to four. Sessions start between 08:00 and 22:00 UTC, one in
/// each equal slot of that window, so they never overlap and lie more than 30 s apart (each is a new session), and
/// last a whole number of simulated seconds drawn from the settings' range. Every draw comes from the run's seed and
/// the player's number only, so a player's plan does not change when the population grows.
/// </summary>
public static class RetentionModel
{
    public const double DayOneReturn = 0.40;
    public const double AnotherSessionChance = 0.35;
    public const int MaxSessionsPerDay = 4;
    public static readonly TimeSpan PlayFrom = TimeSpan.FromHours(8);
    public static readonly TimeSpan PlayUntil = TimeSpan.FromHours(22);

    /// <summary>The chance that a player comes back <paramref name="daysSinceInstall"/> days after its install.</summary>
    public static double ReturnChance(int daysSinceInstall) =>
        daysSinceInstall <= 0 ? 1 : DayOneReturn / Math.Sqrt(daysSinceInstall);

    public static IReadOnlyList<PlayerPlan> Plan(SimulationSettings settings) =>
        Enumerable.Range(0, settings.Players).Select(p => PlanPlayer(settings, p)).ToList();

    public static PlayerPlan PlanPlayer(SimulationSettings settings, int player)
    {
        var draws = SeededDraws.For(settings.Seed, player);
        var installDay = draws.Next(0, settings.Days);
        var sessions = new List<PlannedSession>();
        for (var day = installDay; day < settings.Days; day++)
        {
            if (draws.NextDouble() >= ReturnChance(day - installDay)) continue;
            var count = 1;
            while (count < MaxSessionsPerDay && draws.NextDouble() < AnotherSessionChance) count++;
            var date = settings.FirstDay.AddDays(day);
            var slot = (PlayUntil - PlayFrom) / count;
            for (var i = 0; i < count; i++)
            {
                var seconds = draws.Next(settings.MinSessionSeconds, settings.MaxSessionSeconds + 1);
                // The session ends inside its slot with a minute to spare before the next one.
                var latestStart = Math.Max(0, (int)slot.TotalSeconds - seconds - 60);
                var offset = PlayFrom + slot * i + TimeSpan.FromSeconds(draws.Next(0, latestStart + 1));
                var start = new DateTimeOffset(date.ToDateTime(TimeOnly.MinValue), TimeSpan.Zero) + offset;
                sessions.Add(new PlannedSession(player, day, start, seconds, draws.NextSeed()));
            }
        }
        return new PlayerPlan(player, installDay, sessions);
    }
}
