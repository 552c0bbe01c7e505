namespace Brickfall.Simulator;

/// <summary>
/// How one played session ended: the game's exit code, the simulated seconds it reports, what it printed last, and
/// what it held for the player.
/// </summary>
public sealed record SessionOutcome(PlannedSession Session, int ExitCode, double SimulatedSeconds, string Tail)
{
    public SessionFacts Facts { get; init; } = SessionFacts.Nothing;

    public bool Succeeded => ExitCode == 0;

    /// <summary>The events the session delivered and left in the outbox; null when its log does not tell.</summary>
    public OutboxReport? Outbox { get; init; }
}
