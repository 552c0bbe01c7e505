using System.Numerics;
using Raylib_cs;

namespace Brickfall.Window;

/// <summary>
/// White pictures of a circle and of a rounded square, drawn tinted for particles: each particle is then two triangles
/// with the picture's smoothed edge, where a native circle or rounded rectangle takes dozens and a matrix push of its own.
/// A busy turn paints thousands of particles a frame, so under software rendering this is most of the frame.
/// </summary>
internal sealed class ParticleShapes : IDisposable
{
    private const int Size = 64;

    public ParticleShapes()
    {
        Circle = Make(static p => Vector2.Distance(p, Vector2.Zero) - 1f);
        Rounded = Make(static p => RoundedSquareDistance(p, 0.3f));
    }

    public Texture2D Circle { get; }

    /// <summary>A square with corners rounded by 0.3 of its side (the particles' rounded shape).</summary>
    public Texture2D Rounded { get; }

    public static Rectangle Source => new(0, 0, Size, Size);

    // Signed distance, in units of half the side, from a point of [-1, 1]² to the edge of a square whose corner radius is
    // roundness × half the side, as the native rounded rectangle reads its roundness.
    private static float RoundedSquareDistance(Vector2 p, float roundness)
    {
        float r = roundness;
        Vector2 q = Vector2.Abs(p) - new Vector2(1f - r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    private static Texture2D Make(Func<Vector2, float> distance)
    {
        Image image = Raylib.GenImageColor(Size, Size, new Color(255, 255, 255, 0));
        float pixel = 2f / Size;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                var p = new Vector2((x + 0.5f) * pixel - 1f, (y + 0.5f) * pixel - 1f);
                // One pixel of smooth edge, inside the outline.
                float coverage = Math.Clamp(-distance(p) / pixel + 0.5f, 0f, 1f);
                Raylib.ImageDrawPixel(ref image, x, y, new Color(255, 255, 255, (int)MathF.Round(coverage * 255)));
            }
        }

        Texture2D texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(Circle);
        Raylib.UnloadTexture(Rounded);
    }
}
