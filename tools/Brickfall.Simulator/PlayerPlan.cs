namespace Brickfall.Simulator;

/// <summary>Everything one player does over the run: the day it installs and its sessions in order.</summary>
public sealed record PlayerPlan(int Player, int InstallDay, IReadOnlyList<PlannedSession> Sessions)
{
    /// <summary>The days (0 = the first day of the run) on which the player plays.</summary>
    public IEnumerable<int> ActiveDays => Sessions.Select(s => s.Day).Distinct();
}
