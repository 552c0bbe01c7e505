namespace Brickfall.Services.Analytics;

/// <summary>A batch read whole, or the first line that was wrong (1-based) and why.</summary>
public sealed record BatchParse(IReadOnlyList<AnalyticsEvent> Events, int BadLine, string? Error)
{
    public bool Ok => Error is null;

    public static BatchParse Bad(int line, string error) => new([], line, error);
}
