using System.Globalization;

namespace Brickfall.Startup;

/// <summary>
/// Reads the --start-time value: an ISO-8601 date and time, with an offset or Z; none means UTC. Only 1970 to 9000:
/// the clocks the game and its events run on count from 1970, and a run must have room to move on from its start.
/// </summary>
public static class StartTimeOption
{
    private static readonly string[] Formats =
    [
        "yyyy-MM-dd'T'HH:mmK",
        "yyyy-MM-dd'T'HH:mm:ssK",
        "yyyy-MM-dd'T'HH:mm:ss.FFFFFFFK",
        "yyyy-MM-dd",
    ];

    public static readonly DateTimeOffset Earliest = DateTimeOffset.UnixEpoch;
    public static readonly DateTimeOffset Latest = new(9000, 12, 31, 23, 59, 59, TimeSpan.Zero);

    public static DateTimeOffset Parse(string value)
    {
        if (!DateTimeOffset.TryParseExact(value, Formats, CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var moment))
            throw new CommandLineException($"--start-time wants an ISO-8601 moment such as 2026-12-11T09:00:00Z, not '{value}'");
        if (moment < Earliest || moment > Latest)
            throw new CommandLineException($"--start-time must lie between 1970 and 9000, not '{value}'");
        return moment;
    }
}
