namespace Brickfall.Simulator;

/// <summary>What a run played, the counts it left, and what delivering them cost.</summary>
public sealed record PopulationResult
{
    public required SimulationSettings Settings { get; init; }
    public required string ServicesUrl { get; init; }
    public required IReadOnlyList<PlayerPlan> Plans { get; init; }
    public required IReadOnlyList<SessionOutcome> Outcomes { get; init; }
    public required IReadOnlyList<DayCount> Counts { get; init; }
    public required string CountsSource { get; init; }
    /// <summary>The players' installs as the store sees them; null when the services keep no events.</summary>
    public DeliveryCheck? Delivery { get; init; }

    /// <summary>The results of the run's experiment as the console answers them; null when it ran under none.</summary>
    public System.Text.Json.JsonElement? ExperimentResults { get; init; }

    /// <summary>From the first session's start to the last one's end.</summary>
    public required TimeSpan PlayWall { get; init; }
    /// <summary>Processor time of every game process together.</summary>
    public required TimeSpan GamesCpu { get; init; }
    /// <summary>Processor time of the services during play, when the run started them (zero otherwise).</summary>
    public required TimeSpan ServicesCpu { get; init; }

    /// <summary>
    /// Memory one session in flight takes: in this process, the growth of the resident set from before play to its
    /// peak, over the sessions played at once; as processes, the largest game process's resident set.
    /// </summary>
    public required long BytesPerSessionInFlight { get; init; }

    /// <summary>The events of the run's days and tag.</summary>
    public long Events => Counts.Sum(c => c.Count);
    /// <summary>Every event the store holds for the players' installs (the ad server's own among them), else <see cref="Events"/>.</summary>
    public long EventsTaken => Delivery?.Events ?? Events;
    public double EventsPerSecond => PlayWall.TotalSeconds > 0 ? EventsTaken / PlayWall.TotalSeconds : 0;
    public IEnumerable<SessionOutcome> Failures => Outcomes.Where(o => !o.Succeeded);
    public double SessionsPerSecond => PlayWall.TotalSeconds > 0 ? Outcomes.Count / PlayWall.TotalSeconds : 0;
    public TimeSpan CpuPerSession => Outcomes.Count > 0 ? GamesCpu / Outcomes.Count : TimeSpan.Zero;
    /// <summary>Sessions that ended with events still in the player's outbox (the goal is none).</summary>
    public IEnumerable<SessionOutcome> Backlogged => Outcomes.Where(o => o.Outbox is { Left: > 0 });
}
