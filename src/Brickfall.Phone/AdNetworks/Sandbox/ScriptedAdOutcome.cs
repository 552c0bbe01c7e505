namespace Brickfall.Phone.AdNetworks;

/// <summary>How a <see cref="ScriptedAdFillSource"/> answers: a fill or a no-fill after a latency, or no answer at all.</summary>
public sealed record ScriptedAdOutcome(AdFill? Fill, string Error, double LatencySeconds, bool Dropped)
{
    public static ScriptedAdOutcome Filled(AdFill fill, double latencySeconds = 0.2) => new(fill, "", latencySeconds, false);

    public static ScriptedAdOutcome NoFill(string reason = "No fill", double latencySeconds = 0.2) => new(null, reason, latencySeconds, false);

    /// <summary>The request is lost: no answer ever comes.</summary>
    public static ScriptedAdOutcome Drop() => new(null, "", 0, true);
}
