namespace Brickfall.Runtime;

/// <summary>A sprite (shape or picture) filling the rect transform.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; } = Sprite.Square;

    public override void Draw(DrawContext context)
    {
        if (Sprite is null) return;
        var (min, max) = Rect.LocalRect;
        var cmd = Sprite.ToCommand(TintedColor);
        if (cmd.Kind == DrawKind.Ring) cmd.Thickness = Sprite.RingThickness * (max.X - min.X) * context.PixelScale(Transform);
        context.AddLocalRectInPlace(Transform, min, max, ref cmd);
    }
}
