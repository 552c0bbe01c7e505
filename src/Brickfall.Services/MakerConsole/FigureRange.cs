using System.Globalization;

namespace Brickfall.Services.MakerConsole;

/// <summary>
/// The days a console page covers, both ends included: "today", "7d", "30d" (ending today, UTC) or "all" (from 2020,
/// the earliest time an event may carry unflagged). <see cref="Run"/> is a simulator run's tag, "" for untagged
/// players, or <see cref="AllRuns"/>.
/// </summary>
public sealed record FigureRange(DateOnly From, DateOnly To, string Run)
{
    public const string AllRuns = "*";

    public static readonly string[] Names = ["today", "7d", "30d", "all"];

    public static FigureRange? Parse(string? name, string? run, DateOnly today)
    {
        var days = (name ?? "7d") switch
        {
            "today" => 1,
            "7d" => 7,
            "30d" => 30,
            "all" => 0,
            _ => -1,
        };
        if (days < 0 || run is { Length: > 100 }) return null;
        var from = days == 0 ? new DateOnly(2020, 1, 1) : today.AddDays(1 - days);
        return new FigureRange(from, today, run ?? AllRuns);
    }

    public string Describe() => $"{From.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)} … {To.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)}";
}
