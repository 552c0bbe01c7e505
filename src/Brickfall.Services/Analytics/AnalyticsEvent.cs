namespace Brickfall.Services.Analytics;

/// <summary>
/// One stored event: who sent it (install, its sequence number, session), when by the sender's clock, what (name,
/// network, kind and the arguments as JSON text), the simulator run it belongs to, and whether its time looked wrong.
/// </summary>
public sealed record AnalyticsEvent(
    Guid Id,
    string Install,
    long? Seq,
    string Session,
    DateTime Time,
    string Name,
    string Network,
    string Kind,
    string Run,
    string Args,
    bool Flagged)
{
    /// <summary>The UTC date of <see cref="Time"/>: the day the rollup counts the event under.</summary>
    public DateOnly Day => DateOnly.FromDateTime(Time);
}
