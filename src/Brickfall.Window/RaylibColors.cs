using RuntimeColor = Brickfall.Runtime.Color;

namespace Brickfall.Window;

/// <summary>Converts the runtime's 0–1 float colours to the native library's bytes.</summary>
internal static class RaylibColors
{
    public static Raylib_cs.Color ToRaylib(this RuntimeColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
