namespace Brickfall.Physics;

/// <summary>Work done by the steps since the counters were last reset: what per-move and per-candidate costs are measured against.</summary>
public struct PhysicsCounters
{
    /// <summary>Dynamic bodies moved, one per body per step.</summary>
    public long Moves;

    /// <summary>Obstacles that passed the bounds and layer tests of a move, summed over the moves.</summary>
    public long Candidates;

    /// <summary>Impacts found and bounced off.</summary>
    public long Impacts;
}
