using Brickfall.Simulator;

namespace Brickfall.Tests.Simulator;

public sealed class PlayerJourneyTests
{
    private static readonly SimulationSettings Fortnight = new() { Players = 200, Days = 14, Seed = 1, LastDay = new DateOnly(2026, 12, 24) };
    private static readonly PlayerModel Model = PlayerModel.Default;

    /// <summary>Plays every player's journey to its end with sessions that hold what <paramref name="play"/> says.</summary>
    private static List<PlayerJourney> Play(SimulationSettings settings, Func<PlannedSession, SessionFacts> play, PlayerModel? model = null)
    {
        var journeys = Enumerable.Range(0, settings.Players).Select(p => new PlayerJourney(settings, model ?? Model, p)).ToList();
        foreach (var journey in journeys)
        {
            SessionFacts? held = null;
            while (journey.Next(held) is { } session) held = play(session);
        }
        return journeys;
    }

    private static SessionFacts Neutral(PlannedSession _) => SessionFacts.Nothing;

    // Something for each session that depends on the session only, as a seeded game would.
    private static SessionFacts Varied(PlannedSession s) =>
        new(Games: 1 + s.GameSeed % 3, FullScreenAds: s.GameSeed % 4, Rewards: s.GameSeed % 2, AdTaps: 0, TopFloor: s.GameSeed % 60, LostAtEnd: s.GameSeed % 5 == 0);

    [Fact]
    public void OneSeedPlaysTheSameSessionsAndAnotherSeedOthers()
    {
        var plan = Play(Fortnight, Varied).SelectMany(j => j.Sessions).ToList();

        Assert.Equal(plan, Play(Fortnight, Varied).SelectMany(j => j.Sessions));
        Assert.NotEqual(plan, Play(Fortnight with { Seed = 2 }, Varied).SelectMany(j => j.Sessions));
    }

    [Fact]
    public void APlayersPlanDoesNotChangeWhenThePopulationGrows()
    {
        var few = Play(Fortnight with { Players = 10 }, Varied);
        var many = Play(Fortnight with { Players = 500 }, Varied);

        for (var p = 0; p < few.Count; p++) Assert.Equal(few[p].Sessions, many[p].Sessions);
    }

    [Fact]
    public void WhatADayHeldChangesOnlyTheDecisionsAfterIt()
    {
        // The same players, once with nothing in their sessions and once with ads from day 5 on.
        const int changedFrom = 5;
        var calm = Play(Fortnight, Neutral);
        var busy = Play(Fortnight, s => s.Day >= changedFrom ? Neutral(s) with { FullScreenAds = 6 } : Neutral(s));

        var changed = 0;
        for (var p = 0; p < calm.Count; p++)
        {
            Assert.Equal(calm[p].InstallDay, busy[p].InstallDay);
            // Up to and including the first session of the first changed day, nothing can differ.
            var sameUpTo = calm[p].Sessions.TakeWhile(s => s.Day < changedFrom).Count() + 1;
            Assert.Equal(calm[p].Sessions.Take(sameUpTo), busy[p].Sessions.Take(sameUpTo));
            if (!calm[p].Sessions.SequenceEqual(busy[p].Sessions)) changed++;
        }
        Assert.True(changed > 0, "ads from day 5 on changed no player's later days");
    }

    [Fact]
    public void SessionsFallOnPlayedDaysInsideTheDaytimeWindowWithoutOverlapping()
    {
        var from = TimeSpan.FromHours(Model["first_session_from_hour"]);
        var until = TimeSpan.FromHours(Model["last_session_ends_hour"]);
        foreach (var player in Play(Fortnight, Varied))
        {
            Assert.InRange(player.InstallDay, 0, Fortnight.Days - 1);
            Assert.Equal(player.InstallDay, player.Sessions[0].Day);
            foreach (var day in player.Sessions.GroupBy(s => s.Day))
            {
                Assert.InRange(day.Count(), 1, (int)Model["max_sessions_per_day"]);
                var date = Fortnight.FirstDay.AddDays(day.Key).ToDateTime(TimeOnly.MinValue);
                foreach (var s in day)
                {
                    Assert.Equal(date.Date, s.Start.UtcDateTime.Date);
                    Assert.InRange(s.Start.UtcDateTime.TimeOfDay, from, until);
                    Assert.InRange(s.Start.UtcDateTime.TimeOfDay + TimeSpan.FromSeconds(s.Seconds), from, until);
                    Assert.InRange(s.Seconds, Fortnight.MinSessionSeconds * Model["length_factor_min"], Fortnight.MaxSessionSeconds * Model["length_factor_max"]);
                }
            }
            foreach (var (earlier, later) in player.Sessions.Zip(player.Sessions.Skip(1)))
                Assert.True(earlier.Start.AddSeconds(earlier.Seconds + 30) < later.Start, $"player {player.Player}: {earlier} runs into {later}");
        }
    }

    [Theory]
    [InlineData(1, 0.40)]
    [InlineData(4, 0.20)]
    [InlineData(9, 0.133)]
    public void PlayersWhoseSessionsHeldNothingComeBackOnTheBaseCurve(int daysAfterInstall, double expected)
    {
        var settings = Fortnight with { Players = 20000 };
        var decisions = Play(settings, Neutral).SelectMany(j => j.Returns.Select(r => (j.InstallDay, r)))
            .Where(x => x.r.Day == x.InstallDay + daysAfterInstall).Select(x => x.r).ToList();

        Assert.All(decisions, d => Assert.Equal(expected, d.Chance, 2));
        Assert.InRange(decisions.Count(d => d.Returned) / (double)decisions.Count, expected - 0.02, expected + 0.02);
    }

    public static TheoryData<string, SessionFacts, int, int, int> WhatASessionHeld => new()
    {
        // what it held, then the direction of: the next day's return chance, another session today, the next one's length
        { "full-screen ads", SessionFacts.Nothing with { FullScreenAds = 3 }, -1, -1, -1 },
        { "a loss at the end", SessionFacts.Nothing with { LostAtEnd = true }, -1, +1, -1 },
        { "floors reached", SessionFacts.Nothing with { TopFloor = 60 }, +1, 0, 0 },
        { "rewards collected", SessionFacts.Nothing with { Rewards = 2 }, +1, 0, +1 },
        { "ad taps alone", SessionFacts.Nothing with { AdTaps = 3 }, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(WhatASessionHeld))]
    public void WhatASessionHeldMovesThePlayersChancesAsTheModelSays(string what, SessionFacts held, int returns, int another, int length)
    {
        var journey = new PlayerJourney(Fortnight, Model, 0);

        Assert.True(Math.Sign(journey.ReturnChance(1, [held]) - journey.ReturnChance(1, [SessionFacts.Nothing])) == returns, what);
        Assert.True(Math.Sign(journey.AnotherSessionChance(held) - journey.AnotherSessionChance(SessionFacts.Nothing)) == another, what);
        Assert.True(Math.Sign(journey.LengthFactor(held) - journey.LengthFactor(SessionFacts.Nothing)) == length, what);
    }

    [Fact]
    public void APopulationWhoseSessionsHoldMoreAdsComesBackLess()
    {
        var calm = Play(Fortnight with { Players = 2000 }, Neutral).Sum(j => j.Sessions.Count);
        var busy = Play(Fortnight with { Players = 2000 }, s => SessionFacts.Nothing with { FullScreenAds = 3 }).Sum(j => j.Sessions.Count);

        Assert.True(busy < calm * 0.9, $"{busy} sessions with three ads in each against {calm} without");
    }

    [Fact]
    public void TheRunTagNamesTheSeedAndTheConfigurationAndIsAValidTag()
    {
        var tag = Fortnight.RunTag;

        Assert.Equal("sim-s1-p200-d14-to20261224-len120-300", tag);
        Assert.NotEqual(tag, (Fortnight with { Seed = 2 }).RunTag);
        // Fit for any event's "run" field and for a command line as it is.
        Assert.Matches("^[A-Za-z0-9_.:-]{1,100}$", tag);
    }
}
