namespace Brickfall.Services.Faults;

/// <summary>
/// A fault for the requests to one route: <see cref="Path"/> is a request path, or a folder when it ends with "/".
/// A rule may combine a delay with one outcome; outcomes are tried in the order drop, status, truncate, garbage.
/// </summary>
public sealed record FaultRule
{
    public string Path { get; init; } = "";
    /// <summary>Wait this long before answering.</summary>
    public int DelayMs { get; init; }
    /// <summary>Answer with this status code and a short body instead of the content.</summary>
    public int? Status { get; init; }
    /// <summary>Close the connection without an answer.</summary>
    public bool Drop { get; init; }
    /// <summary>Announce the whole body, send half of it, then close the connection.</summary>
    public bool Truncate { get; init; }
    /// <summary>Replace the body with as many random bytes (from <see cref="Seed"/>, so a run can be replayed).</summary>
    public bool Garbage { get; init; }
    public int Seed { get; init; } = 1;
    /// <summary>How many matching requests the rule hits before it lapses; null for all of them.</summary>
    public int? Times { get; init; }

    /// <summary>The longest delay a rule may ask for.</summary>
    public const int MaxDelayMs = 60_000;

    /// <summary>Why this rule cannot be used, or null when it can.</summary>
    public string? Problem()
    {
        // The serializer may leave null in a field declared non-null.
        if (string.IsNullOrEmpty(Path)) return "a rule needs a path";
        if (Path[0] != '/') return $"the path '{Path}' must start with '/'";
        if (DelayMs is < 0 or > MaxDelayMs) return $"delayMs {DelayMs} is outside 0..{MaxDelayMs}";
        if (Status is { } status and (< 100 or > 599)) return $"status {status} is outside 100..599";
        if (Times is { } times and < 1) return $"times {times} must be at least 1 (leave it out for every request)";
        return null;
    }

    public bool Matches(string requestPath) =>
        Path.EndsWith('/') ? requestPath.StartsWith(Path, StringComparison.Ordinal) : requestPath == Path;
}
