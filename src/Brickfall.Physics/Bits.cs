using System.Numerics;

namespace Brickfall.Physics;

/// <summary>Exact sameness of floats, telling 0 from -0 and one NaN from another, for noticing any change at all.</summary>
internal static class Bits
{
    public static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    public static bool Same(Vector2 a, Vector2 b) => Same(a.X, b.X) && Same(a.Y, b.Y);
}
