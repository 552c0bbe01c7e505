namespace Brickfall.Services.Analytics;

/// <summary>
/// One game over every session it was played in: the day it started as a new game (null while no new start of it is
/// known, as for a board saved before games had ids), the version and profile it started on, and the highest floor
/// its board reached.
/// </summary>
internal readonly record struct GameSummary(DateOnly? StartDay, string Version, string Profile, long TopFloor)
{
    public GameSummary Add(GameSummary other)
    {
        var start = other.StartDay is { } day && (StartDay is null || day < StartDay) ? other : this;
        return new GameSummary(start.StartDay, start.Version, start.Profile, Math.Max(TopFloor, other.TopFloor));
    }
}
