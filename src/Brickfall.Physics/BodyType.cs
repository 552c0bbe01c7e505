namespace Brickfall.Physics;

/// <summary>How a body takes part in the simulation.</summary>
public enum BodyType
{
    /// <summary>Never moves on its own; only a direct <see cref="PhysicsBody.Position"/> write moves it.</summary>
    Static,

    /// <summary>Moves by its <see cref="PhysicsBody.Velocity"/> each step and is never pushed by anything.</summary>
    Kinematic,

    /// <summary>Moves by its velocity and gravity, and bounces off static and kinematic bodies.</summary>
    Dynamic,
}
