using Brickfall.Runtime;

namespace Brickfall.Scenes;

/// <summary>The sprites the templates use.</summary>
public static class Looks
{
    public static readonly Sprite BrickFace = Sprite.Rounded(0.22f, "brick");
    public static readonly Sprite BallDefault = new(SpriteShape.Circle, Name: "ball", Fill: Palette.Ball);
    public static readonly Sprite BallDoubleLife = new(SpriteShape.Circle, Name: "ball-double-life", Fill: Palette.DoubleLife);
    public static readonly Sprite BallFaker = new(SpriteShape.Circle, Name: "ball-faker", Fill: Palette.Faker);
    public static readonly Sprite Panel = Sprite.Rounded(0.04f, "panel");
    public static readonly Sprite Pill = Sprite.Rounded(1f, "pill");
}
