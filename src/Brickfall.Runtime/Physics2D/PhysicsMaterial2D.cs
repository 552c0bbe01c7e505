namespace Brickfall.Runtime;

/// <summary>How a collider bounces: restitution (1 keeps the speed) and friction.</summary>
public sealed record PhysicsMaterial2D(float Bounciness, float Friction);
