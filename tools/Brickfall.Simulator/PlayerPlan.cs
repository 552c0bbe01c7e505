namespace Brickfall.Simulator;

/// <summary>Everything one player did over the run: the day it installed, its sessions in order, and its chances to come back.</summary>
public sealed record PlayerPlan(int Player, int InstallDay, IReadOnlyList<PlannedSession> Sessions)
{
    /// <summary>The days (0 = the first day of the run) on which the player plays.</summary>
    public IEnumerable<int> ActiveDays => Sessions.Select(s => s.Day).Distinct();

    /// <summary>The days after the install the player could have come back on, with the model's chance for each.</summary>
    public IReadOnlyList<ReturnDecision> Returns { get; init; } = [];
}
