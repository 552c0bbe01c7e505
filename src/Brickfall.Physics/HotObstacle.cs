using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brickfall.Physics;

/// <summary>
/// What a move reads of every obstacle it comes near, packed in 48 bytes so that the grid's candidates sit side by side:
/// the bounds it is filtered by, and the shape and motion the sweep tests. The rest of the obstacle is in
/// <see cref="Obstacle"/>, read only on an impact or an event.
/// </summary>
internal struct HotObstacle
{
    private const int LayerBits = 0x1F;
    private const int TriggerFlag = 1 << 5;

    /// <summary>Bounds covering the whole move over the step.</summary>
    public Vector2 Min;
    public Vector2 Max;

    /// <summary>Shape centre at the start of the step.</summary>
    public Vector2 Start;

    /// <summary>Zero for static bodies.</summary>
    public Vector2 Velocity;

    public Vector2 Half;
    public float Radius;

    /// <summary>The layer in the low five bits, then whether the body is a trigger.</summary>
    public int Flags;

    public readonly int Layer => Flags & LayerBits;

    public readonly bool IsTrigger => (Flags & TriggerFlag) != 0;

    public static int FlagsOf(int layer, bool isTrigger) => (layer & LayerBits) | (isTrigger ? TriggerFlag : 0);

    public readonly Vector2 CenterAt(float time) => Start + Velocity * time;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool Touches(Vector2 min, Vector2 max) => !((Max.X < min.X) | (Min.X > max.X) | (Max.Y < min.Y) | (Min.Y > max.Y));
}
