using System.Numerics;

namespace Brickfall.Runtime;

/// <summary>Paints a sprite of <see cref="Size"/> local units centred on its object, tinted by <see cref="Color"/>.</summary>
public sealed class SpriteRenderer : Component, IDrawable, IFadable
{
    public Sprite? Sprite { get; set; } = Sprite.Square;
    public Color Color { get; set; } = Color.White;
    public Vector2 Size { get; set; } = Vector2.One;

    public float Alpha { get => Color.A; set => Color = Color with { A = value }; }
    EngineObject IFadable.FadeOwner => GameObject;

    public void Draw(DrawContext context)
    {
        if (Sprite is null) return;
        var cmd = Sprite.ToCommand(Color);
        if (cmd.Kind == DrawKind.Ring) cmd.Thickness = Sprite.RingThickness * Size.X * context.PixelScale(Transform);
        context.AddLocalRectInPlace(Transform, -Size / 2, Size / 2, ref cmd);
    }
}
