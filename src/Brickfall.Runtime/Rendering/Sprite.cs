namespace Brickfall.Runtime;

/// <summary>The shape a sprite paints.</summary>
public enum SpriteShape { Rect, RoundedRect, Circle, Ring, Picture }

/// <summary>A look for sprite renderers and images: a plain shape, or a picture file.</summary>
/// <remarks><see cref="Fill"/> is the sprite's own colour, multiplied by the renderer's tint (white when unset).</remarks>
public sealed record Sprite(SpriteShape Shape, float Roundness = 0f, float RingThickness = 0.2f, string? PicturePath = null, string Name = "", Color? Fill = null)
{
    public static readonly Sprite Square = new(SpriteShape.Rect, Name: "square");
    public static readonly Sprite Disc = new(SpriteShape.Circle, Name: "disc");
    public static Sprite Rounded(float roundness, string name = "rounded") => new(SpriteShape.RoundedRect, roundness, Name: name);
    public static Sprite RingOf(float thickness, string name = "ring") => new(SpriteShape.Ring, RingThickness: thickness, Name: name);

    internal DrawCommand ToCommand(Color tint)
    {
        var color = Fill is { } f ? new Color(f.R * tint.R, f.G * tint.G, f.B * tint.B, f.A * tint.A) : tint;
        return Shape switch
        {
            SpriteShape.Circle => new DrawCommand { Kind = DrawKind.Circle, Color = color },
            SpriteShape.Ring => new DrawCommand { Kind = DrawKind.Ring, Color = color, Thickness = RingThickness },
            SpriteShape.Picture => new DrawCommand { Kind = DrawKind.Texture, Color = color, TexturePath = PicturePath },
            SpriteShape.RoundedRect => new DrawCommand { Kind = DrawKind.Rect, Color = color, Roundness = Roundness },
            _ => new DrawCommand { Kind = DrawKind.Rect, Color = color },
        };
    }
}
