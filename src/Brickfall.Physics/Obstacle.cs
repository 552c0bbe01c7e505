using System.Numerics;

namespace Brickfall.Physics;

/// <summary>Snapshot of a static or kinematic body for one step.</summary>
internal struct Obstacle
{
    public PhysicsBody Body;

    /// <summary>Shape centre at the start of the step.</summary>
    public Vector2 Start;

    /// <summary>Zero for static bodies.</summary>
    public Vector2 Velocity;

    public Vector2 Half;
    public float Radius;

    /// <summary>Bounds covering the whole move over the step.</summary>
    public Vector2 Min;
    public Vector2 Max;

    public int Layer;
    public bool IsTrigger;
    public float Bounciness;
    public float Friction;

    /// <summary><see cref="PhysicsBody.Version"/> when this snapshot was taken.</summary>
    public int Version;

    public readonly Vector2 CenterAt(float time) => Start + Velocity * time;
}
