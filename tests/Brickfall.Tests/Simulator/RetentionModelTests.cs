/*
 * Checks the plan of installs and play sessions that RetentionModel derives from the settings,
 * without running any game. The tests cover repeatability per seed, independence from the
 * population size, the limits on each session, and the share of players who return. The last one
 * checks the run tag built from the same settings.
 */
using Brickfall.Simulator;

namespace Brickfall.Tests.Simulator;

public sealed class RetentionModelTests
{
    private static readonly SimulationSettings Fortnight = new() { Players = 200, Days = 14, Seed = 1, LastDay = new DateOnly(2026, 12, 24) };

    [Fact]
    public void OneSeedPlansTheSameSessionsAndAnotherSeedOthers()
    {
        var plan = RetentionModel.Plan(Fortnight);

        Assert.Equal(plan.SelectMany(p => p.Sessions), RetentionModel.Plan(Fortnight).SelectMany(p => p.Sessions));
        Assert.NotEqual(plan.SelectMany(p => p.Sessions), RetentionModel.Plan(Fortnight with { Seed = 2 }).SelectMany(p => p.Sessions));
    }

    [Fact]
    public void APlayersPlanDoesNotChangeWhenThePopulationGrows()
    {
        var few = RetentionModel.Plan(Fortnight with { Players = 10 });
        var many = RetentionModel.Plan(Fortnight with { Players = 500 });

        // Player p must get the same sessions among 10 players as among 500, so what is drawn for
        // one player may not depend on how many others there are.
        for (var p = 0; p < few.Count; p++) Assert.Equal(few[p].Sessions, many[p].Sessions);
    }

    [Fact]
    public void SessionsFallOnPlayedDaysInsideTheDaytimeWindowWithoutOverlapping()
    {
        foreach (var player in RetentionModel.Plan(Fortnight))
        {
            Assert.InRange(player.InstallDay, 0, Fortnight.Days - 1);
            // The first session falls on the install day. Indexing it also requires that each
            // planned player has at least one session.
            Assert.Equal(player.InstallDay, player.Sessions[0].Day);
            foreach (var day in player.Sessions.GroupBy(s => s.Day))
            {
                Assert.InRange(day.Count(), 1, RetentionModel.MaxSessionsPerDay);
                var date = Fortnight.FirstDay.AddDays(day.Key).ToDateTime(TimeOnly.MinValue);
                foreach (var s in day)
                {
                    Assert.Equal(date.Date, s.Start.UtcDateTime.Date);
                    // Only the start is held to the window; a session that starts near its end may
                    // run past it.
                    Assert.InRange(s.Start.UtcDateTime.TimeOfDay, RetentionModel.PlayFrom, RetentionModel.PlayUntil);
                    Assert.InRange(s.Seconds, Fortnight.MinSessionSeconds, Fortnight.MaxSessionSeconds);
                }
            }
            // Pairs each session with the next one, across days too, and asks for more than 30 s
            // between them. After a 120 s session starting at 10:00:00 the next must start later
            // than 10:02:30. This also proves that the sessions are in time order.
            foreach (var (earlier, later) in player.Sessions.Zip(player.Sessions.Skip(1)))
                Assert.True(earlier.Start.AddSeconds(earlier.Seconds + 30) < later.Start, $"player {player.Player}: {earlier} runs into {later}");
        }
    }

    [Theory]
    [InlineData(1, 0.40)]
    [InlineData(4, 0.20)]
    [InlineData(9, 0.133)]
    public void ALargePopulationComesBackAsTheModelSays(int daysAfterInstall, double expected)
    {
        var settings = Fortnight with { Players = 20000 };
        // Players whose day in question lies after the run are left out, as they could not be seen
        // returning. With 14 days and 9 days after install, only install days 0 to 4 remain.
        var plans = RetentionModel.Plan(settings).Where(p => p.InstallDay + daysAfterInstall < settings.Days).ToList();

        var back = plans.Count(p => p.ActiveDays.Contains(p.InstallDay + daysAfterInstall)) / (double)plans.Count;

        // The model's own chance is compared after rounding to two decimals, so 0.133 is checked
        // as 0.13. The share measured below may differ by 0.02, for example 0.18 to 0.22 on day 4,
        // because it comes from random draws.
        Assert.Equal(expected, RetentionModel.ReturnChance(daysAfterInstall), 2);
        Assert.InRange(back, expected - 0.02, expected + 0.02);
    }

    [Fact]
    public void TheRunTagNamesTheSeedAndTheConfigurationAndIsAValidTag()
    {
        var tag = Fortnight.RunTag;

        // Seed, players, days, last day and session length all appear, so runs that differ in one
        // of them get different tags.
        Assert.Equal("sim-s1-p200-d14-to20261224-len120-300", tag);
        Assert.NotEqual(tag, (Fortnight with { Seed = 2 }).RunTag);
        // Fit for any event's "run" field and for a command line as it is.
        Assert.Matches("^[A-Za-z0-9_.:-]{1,100}$", tag);
    }
}
