namespace Brickfall.Services.Analytics.Reads;

/// <summary>
/// Which events a figure counts: the days from <see cref="From"/> to <see cref="To"/> (UTC, both included), and, when
/// not null, one run's tag ("" for untagged players), one game version and one profile. Null means every one, a value
/// no tag can take.
/// </summary>
public sealed record FigureQuery(DateOnly From, DateOnly To, string? Run = null, string? Version = null, string? Profile = null)
{
    internal object?[] Parameters => [From, To, Run, Version, Profile];
}
