using System.Globalization;
using Brickfall.Services.Analytics.Reads;

namespace Brickfall.Services.MakerConsole;

/// <summary>
/// The days a console page covers, both ends included, in UTC: "today", "7d", "30d" (ending today), "all" (from 2020,
/// the earliest time an event may carry unflagged), or from/to dates. <see cref="Run"/> is a simulator run's tag, ""
/// for untagged players, or null for every run: a run may be tagged anything, "*" included, so "every run" is the
/// absence of a run parameter, never a tag. <see cref="Version"/> and <see cref="Profile"/> split by the game's
/// version and profile (null: all).
/// </summary>
public sealed record FigureRange(DateOnly From, DateOnly To, string? Run, string? Version = null, string? Profile = null)
{
    public static readonly string[] Names = ["today", "7d", "30d", "all"];

    /// <summary>The longest from/to span a page asks for.</summary>
    public const int MaxDays = 3660;

    public FigureQuery Query => new(From, To, Run, Version, Profile);

    public static FigureRange? Parse(string? name, string? run, DateOnly today) => Parse(name, null, null, run, null, null, today, out _);

    /// <summary>The range a request names, or null with <paramref name="problem"/> saying why.</summary>
    public static FigureRange? Parse(string? name, string? from, string? to, string? run, string? version, string? profile, DateOnly today, out string? problem)
    {
        problem = null;
        if (run is { Length: > 100 } || version is { Length: > 100 } || profile is { Length: > 20 })
        {
            problem = "run, version and profile are at most 100, 100 and 20 characters";
            return null;
        }
        if (from is not null || to is not null)
        {
            if (!Day(from, out var first) || !Day(to, out var last) || last < first || last.DayNumber - first.DayNumber >= MaxDays)
            {
                problem = $"from and to are days as YYYY-MM-DD (UTC), from not after to, at most {MaxDays} days apart";
                return null;
            }
            return new FigureRange(first, last, run, Blank(version), Blank(profile));
        }
        var days = (name ?? "7d") switch
        {
            "today" => 1,
            "7d" => 7,
            "30d" => 30,
            "all" => 0,
            _ => -1,
        };
        if (days < 0)
        {
            problem = "range is one of today, 7d, 30d, all (or give from and to)";
            return null;
        }
        var start = days == 0 ? new DateOnly(2020, 1, 1) : today.AddDays(1 - days);
        return new FigureRange(start, today, run, Blank(version), Blank(profile));
    }

    public string Describe() => $"{Iso(From)} … {Iso(To)} (UTC)";

    private static string? Blank(string? value) => string.IsNullOrEmpty(value) ? null : value;

    private static bool Day(string? text, out DateOnly day) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day);

    private static string Iso(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
