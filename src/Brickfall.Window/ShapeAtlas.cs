using System.Numerics;
using Raylib_cs;

namespace Brickfall.Window;

/// <summary>
/// One white picture holding a circle, a rounded square and a solid block, drawn tinted. Particles and small circles are
/// two triangles each with the picture's smoothed edge, where a native circle or rounded rectangle takes dozens and a
/// matrix push of its own; and since the native shapes draw from the solid block too, rectangles, circles and particles
/// all share one texture, so the batch is not cut into a draw call at every change of shape. Under software rendering
/// each draw call costs as much as hundreds of small triangles.
/// </summary>
internal sealed class ShapeAtlas : IDisposable
{
    private const int Cell = 64;

    // Cells on a power-of-two strip, each shape followed by an empty cell, so that neither the mipmaps nor the filter
    // at a shape's edge reach into its neighbour.
    private const int SolidRow = 0;
    private const int CircleRow = 2;
    private const int RoundedRow = 4;
    private const int Rows = 8;

    private readonly Texture2D _nativeShapes;
    private readonly Rectangle _nativeShapesSource;

    public ShapeAtlas()
    {
        _nativeShapes = Raylib.GetShapesTexture();
        _nativeShapesSource = Raylib.GetShapesTextureRectangle();
        Image image = Raylib.GenImageColor(Cell, Cell * Rows, new Color(255, 255, 255, 0));
        Raylib.ImageDrawRectangle(ref image, 0, SolidRow * Cell, Cell, Cell, Color.White);
        Paint(ref image, CircleRow, static p => Vector2.Distance(p, Vector2.Zero) - 1f);
        Paint(ref image, RoundedRow, static p => RoundedSquareDistance(p, 0.3f));
        // The smaller levels are made here rather than by the GL driver: a software driver's first mipmap generation
        // costs tens of milliseconds before the first frame, the CPU does these few kilobytes in well under one.
        Raylib.ImageMipmaps(ref image);
        Texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(Texture, TextureFilter.Trilinear);
        // The native shapes sample the middle of the solid block, well away from its edge at every mipmap level.
        Raylib.SetShapesTexture(Texture, new Rectangle(Cell / 4, SolidRow * Cell + Cell / 4, Cell / 2, Cell / 2));
    }

    public Texture2D Texture { get; }

    public static Rectangle Circle => new(0, CircleRow * Cell, Cell, Cell);

    /// <summary>A square with corners rounded by 0.3 of its side (the particles' rounded shape).</summary>
    public static Rectangle Rounded => new(0, RoundedRow * Cell, Cell, Cell);

    /// <summary>The solid block, for plain rectangles drawn among pictures of the atlas.</summary>
    public static Rectangle Solid => new(Cell / 4, SolidRow * Cell + Cell / 4, Cell / 2, Cell / 2);

    /// <summary>Circles up to this diameter in pixels are drawn from the picture; above it its edge would blur.</summary>
    public const float MaxPictureCircle = Cell;

    // Signed distance, in units of half the side, from a point of [-1, 1]² to the edge of a square whose corner radius is
    // roundness × half the side, as the native rounded rectangle reads its roundness.
    private static float RoundedSquareDistance(Vector2 p, float roundness)
    {
        float r = roundness;
        Vector2 q = Vector2.Abs(p) - new Vector2(1f - r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    private static void Paint(ref Image image, int row, Func<Vector2, float> distance)
    {
        float pixel = 2f / Cell;
        for (int y = 0; y < Cell; y++)
        {
            for (int x = 0; x < Cell; x++)
            {
                var p = new Vector2((x + 0.5f) * pixel - 1f, (y + 0.5f) * pixel - 1f);
                // One pixel of smooth edge, inside the outline.
                float coverage = Math.Clamp(-distance(p) / pixel + 0.5f, 0f, 1f);
                Raylib.ImageDrawPixel(ref image, x, row * Cell + y, new Color(255, 255, 255, (int)MathF.Round(coverage * 255)));
            }
        }
    }

    /// <summary>Gives the native shapes back the texture they had before the atlas goes.</summary>
    public void Dispose()
    {
        Raylib.SetShapesTexture(_nativeShapes, _nativeShapesSource);
        Raylib.UnloadTexture(Texture);
    }
}
