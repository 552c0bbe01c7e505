namespace Brickfall.Physics;

/// <summary>
/// The rest of a static or kinematic body's snapshot for one step, beside its <see cref="HotObstacle"/> at the same index:
/// what only an impact, an event or the next snapshot needs.
/// </summary>
internal struct Obstacle
{
    public PhysicsBody Body;
    public float Bounciness;
    public float Friction;

    /// <summary><see cref="PhysicsBody.Version"/> when this snapshot was taken.</summary>
    public int Version;
}
