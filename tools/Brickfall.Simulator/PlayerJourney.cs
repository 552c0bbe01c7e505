namespace Brickfall.Simulator;

/// <summary>
/// One player's way through the run, decided one session at a time from what the sessions before held (see
/// <see cref="PlayerModel"/> and docs/simulator.md). The player installs on a day drawn from the run's seed and its
/// number alone, so adding players changes no one else's plan. Every later draw comes from a stream of the seed, the
/// player and the day, so the same seed replays the same decisions, and a day's decisions change only when what the
/// player played before them did.
/// </summary>
public sealed class PlayerJourney
{
    private readonly SimulationSettings _settings;
    private readonly PlayerModel _model;
    private readonly List<PlannedSession> _sessions = new();
    private readonly List<ReturnDecision> _returns = new();
    private readonly List<SessionFacts> _today = new();
    private SeededDraws _draws;
    private int _day;
    private bool _over;

    public PlayerJourney(SimulationSettings settings, PlayerModel model, int player)
    {
        _settings = settings;
        _model = model;
        Player = player;
        InstallDay = SeededDraws.For(settings.Seed, player).Next(0, settings.Days);
        _day = InstallDay;
        _draws = DayDraws(_day);
    }

    public int Player { get; }
    public int InstallDay { get; }

    /// <summary>The days from the install to the run's end: the player's share of the run's work.</summary>
    public int DaysInRun => _settings.Days - InstallDay;

    /// <summary>How many of <see cref="DaysInRun"/> are decided (all of them once the player plays no more).</summary>
    public int DaysDecided => _over ? DaysInRun : _sessions.Count == 0 ? 0 : _day - InstallDay;
    public IReadOnlyList<PlannedSession> Sessions => _sessions;
    /// <summary>Every day after the install the player could have come back on, up to its last session's day or the run's end.</summary>
    public IReadOnlyList<ReturnDecision> Returns => _returns;

    /// <summary>The plan so far, as the population's result keeps it.</summary>
    public PlayerPlan Plan => new(Player, InstallDay, _sessions.ToList()) { Returns = _returns.ToList() };

    /// <summary>
    /// The next session to play, given what the one before held (null before the first); null when the player plays
    /// no more in this run.
    /// </summary>
    public PlannedSession? Next(SessionFacts? lastHeld)
    {
        if (_over) return null;
        if (_sessions.Count == 0 && _returns.Count == 0) return Add(FirstOfDay(), SessionFacts.Nothing) ?? NextDay(SessionFacts.Nothing);
        var held = lastHeld ?? SessionFacts.Nothing;
        _today.Add(held);
        var last = _sessions[^1];
        if (_today.Count < (int)_model["max_sessions_per_day"] && _draws.NextDouble() < AnotherSessionChance(held))
        {
            var gap = TimeSpan.FromMinutes(Uniform(_model["gap_minutes_min"], _model["gap_minutes_max"]));
            var start = last.Start + TimeSpan.FromSeconds(last.Seconds) + gap;
            if (Add(start, held) is { } another) return another;
        }
        return NextDay(held);
    }

    private PlannedSession? NextDay(SessionFacts lastHeld)
    {
        var dayBefore = _today.ToList();
        for (var day = _day + 1; day < _settings.Days; day++)
        {
            _draws = DayDraws(day);
            var chance = ReturnChance(day - InstallDay, dayBefore);
            var returned = _draws.NextDouble() < chance;
            _returns.Add(new ReturnDecision(day, chance, returned));
            if (!returned) continue;
            _day = day;
            _today.Clear();
            if (Add(FirstOfDay(), lastHeld) is { } first) return first;
        }
        _over = true;
        return null;
    }

    /// <summary>The chance to come back <paramref name="daysSinceInstall"/> days after the install, given the last day played.</summary>
    public double ReturnChance(int daysSinceInstall, IReadOnlyList<SessionFacts> lastDayPlayed)
    {
        var m = _model;
        var baseline = m["return_day_one"] / Math.Pow(Math.Max(1, daysSinceInstall), m["return_falloff_power"]);
        if (lastDayPlayed.Count == 0) return baseline;
        var sessions = (double)lastDayPlayed.Count;
        var adsPerSession = lastDayPlayed.Sum(f => f.FullScreenAds) / sessions;
        var rewardsPerSession = lastDayPlayed.Sum(f => f.Rewards) / sessions;
        var lossShare = lastDayPlayed.Count(f => f.LostAtEnd) / sessions;
        var topFloor = Math.Min(lastDayPlayed.Max(f => f.TopFloor), m["return_floors_counted"]);
        var shift = m["return_per_full_ad"] * adsPerSession + m["return_loss_at_end"] * lossShare
            + m["return_per_ten_floors"] * topFloor / 10 + m["return_per_reward"] * rewardsPerSession;
        return Logistic(Logit(baseline) + shift);
    }

    /// <summary>The chance of another session the same day after one that held <paramref name="held"/>.</summary>
    public double AnotherSessionChance(SessionFacts held) => Logistic(Logit(_model["another_session_chance"])
        + (held.LostAtEnd ? _model["another_session_loss_at_end"] : 0) + _model["another_session_per_full_ad"] * held.FullScreenAds);

    /// <summary>How much longer (above 1) or shorter the session after one that held <paramref name="held"/> is.</summary>
    public double LengthFactor(SessionFacts held) => Math.Clamp(Math.Exp(_model["length_per_full_ad"] * held.FullScreenAds
            + _model["length_per_reward"] * held.Rewards + (held.LostAtEnd ? _model["length_loss_at_end"] : 0)),
        _model["length_factor_min"], _model["length_factor_max"]);

    private DateTimeOffset FirstOfDay()
    {
        var hours = Uniform(_model["first_session_from_hour"], _model["first_session_until_hour"]);
        var midnight = new DateTimeOffset(_settings.FirstDay.AddDays(_day).ToDateTime(TimeOnly.MinValue), TimeSpan.Zero);
        return midnight + TimeSpan.FromSeconds(Math.Floor(hours * 3600));
    }

    // A session that would run past the day's end is not played, and that ends the day.
    private PlannedSession? Add(DateTimeOffset start, SessionFacts before)
    {
        var drawn = _draws.Next(_settings.MinSessionSeconds, _settings.MaxSessionSeconds + 1);
        var seconds = Math.Max(1, (int)Math.Round(drawn * LengthFactor(before)));
        var seed = _draws.NextSeed();
        var dayEnd = new DateTimeOffset(_settings.FirstDay.AddDays(_day).ToDateTime(TimeOnly.MinValue), TimeSpan.Zero)
            + TimeSpan.FromHours(_model["last_session_ends_hour"]);
        var startAt = new DateTimeOffset(start.UtcTicks - start.UtcTicks % TimeSpan.TicksPerSecond, TimeSpan.Zero);
        if (startAt + TimeSpan.FromSeconds(seconds) > dayEnd) return null;
        var session = new PlannedSession(Player, _day, startAt, seconds, seed);
        _sessions.Add(session);
        return session;
    }

    private SeededDraws DayDraws(int day) => SeededDraws.For(_settings.Seed, Player, day);

    private double Uniform(double min, double max) => min + (max - min) * _draws.NextDouble();

    private static double Logit(double p)
    {
        var q = Math.Clamp(p, 1e-9, 1 - 1e-9);
        return Math.Log(q / (1 - q));
    }

    private static double Logistic(double x) => 1 / (1 + Math.Exp(-x));
}
