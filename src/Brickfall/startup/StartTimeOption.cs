using System.Globalization;

namespace Brickfall.Startup;

/// <summary>Reads the --start-time value: an ISO-8601 date and time, with an offset or Z; none means UTC.</summary>
public static class StartTimeOption
{
    private static readonly string[] Formats =
    [
        "yyyy-MM-dd'T'HH:mmK",
        "yyyy-MM-dd'T'HH:mm:ssK",
        "yyyy-MM-dd'T'HH:mm:ss.FFFFFFFK",
        "yyyy-MM-dd",
    ];

    public static DateTimeOffset Parse(string value) =>
        DateTimeOffset.TryParseExact(value, Formats, CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var moment)
            ? moment
            : throw new CommandLineException($"--start-time wants an ISO-8601 moment such as 2026-12-11T09:00:00Z, not '{value}'");
}
