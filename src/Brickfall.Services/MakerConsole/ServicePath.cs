namespace Brickfall.Services.MakerConsole;

/// <summary>The doors of the services a request path leads to, whatever its spelling.</summary>
public enum Door
{
    /// <summary>Anything else: content, the gate, the parameters, the ad fills, the collector; open to games.</summary>
    Open,
    Health,
    Metrics,
    Console,
    /// <summary>The analytics reads: "/analytics/v1/counts" and "/analytics/v1/installs".</summary>
    AnalyticsReads,
    TestApi,
}

/// <summary>
/// Which door a request path leads to. The routes match paths without regard to case and with or without a final
/// slash, so the doors are told by a canonical form that folds whatever a request could vary: case, repeated or final
/// slashes, "." segments, an encoded slash or a backslash, and the dots and blanks some servers drop from the end of a
/// name. A door is then asked for its key on every spelling the routes would still answer.
/// </summary>
public static class ServicePath
{
    private static readonly string[] DoorNames = ["healthz", "readyz", "metrics", "console", "_test", "analytics"];

    public static Door DoorOf(string? path)
    {
        if (IsPlainlyOpen(path)) return Door.Open;
        var segments = Segments(path);
        if (segments.Count == 0) return Door.Open;
        return segments[0] switch
        {
            "healthz" or "readyz" => Door.Health,
            "metrics" => Door.Metrics,
            "console" => Door.Console,
            "_test" => Door.TestApi,
            "analytics" when segments.Count >= 3 && segments[1] == "v1" && segments[2] is "counts" or "installs" => Door.AnalyticsReads,
            _ => Door.Open,
        };
    }

    /// <summary>
    /// Whether the path leads to no door, told without splitting it, as for nearly every request (content, the
    /// collector): a first segment of plain ASCII, with no escape or backslash before it, that names none of the doors in
    /// any case. Anything else goes through <see cref="Segments"/>.
    /// </summary>
    private static bool IsPlainlyOpen(string? path)
    {
        var text = (path ?? "").AsSpan();
        var start = 0;
        while (start < text.Length && text[start] == '/') start++;
        var end = start;
        while (end < text.Length && text[end] != '/')
        {
            if (text[end] is '%' or '\\' || !char.IsAscii(text[end])) return false;
            end++;
        }
        var first = text[start..end].TrimEnd(". ");
        if (first.Length == 0) return false;
        foreach (var name in DoorNames)
            if (first.Equals(name, StringComparison.OrdinalIgnoreCase)) return false;
        return true;
    }

    /// <summary>The lower-case segments of <paramref name="path"/>, with empty and "." segments left out.</summary>
    public static List<string> Segments(string? path)
    {
        var text = (path ?? "").Replace("%2f", "/", StringComparison.OrdinalIgnoreCase).Replace("%5c", "/", StringComparison.OrdinalIgnoreCase).Replace('\\', '/');
        var segments = new List<string>();
        foreach (var raw in text.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            var segment = raw.TrimEnd('.', ' ').ToLowerInvariant();
            if (segment.Length == 0) continue;
            segments.Add(segment);
        }
        return segments;
    }

    /// <summary>Paths no fault rule may reach: the health checks, the console and the test API that lifts the faults.</summary>
    public static bool IsBeyondFaults(string? path) => DoorOf(path) is Door.Health or Door.Console or Door.TestApi;
}
