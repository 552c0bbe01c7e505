namespace Brickfall.Physics;

/// <summary>What happened between the two bodies of a <see cref="PhysicsEvent"/>.</summary>
public enum PhysicsEventKind
{
    /// <summary>A solid touch began: a bounce, or a body pushed out of another.</summary>
    ContactEnter,

    /// <summary>Overlap with a trigger began, or a moving body swept through a trigger within the step.</summary>
    TriggerEnter,
}
