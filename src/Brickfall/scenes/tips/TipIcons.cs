/*
 * Builds small pictures for the tips out of UiKit panels and labels, placed under a parent the
 * caller gives. Parts are sized as fractions of the size argument, so a picture keeps its
 * proportions at any scale. Badge, Coin and Brick return their own background panel as the root,
 * while the pickups return a bare rect, so that one part can pulse or turn apart from the others.
 * Image panels have pointer hits switched off, directly or through Quiet.
 */
using System.Numerics;
using Brickfall.Gameplay;
using Brickfall.Runtime;

namespace Brickfall.Scenes;

/// <summary>Pictures the tips share, drawn from shapes and glyphs like the board's own pieces.</summary>
public static class TipIcons
{
    /// <summary>A round badge with a glyph on it.</summary>
    public static RectTransform Badge(Transform parent, string name, Vector2 position, float size, Color color, string glyph, Color? glyphColor = null)
    {
        var disc = UiKit.Panel(parent, name, position, new Vector2(size), color, Sprite.Disc);
        disc.RaycastTarget = false;
        // The text box is 0.8 of the disc and the glyph 0.52: a badge of 100 gets a box of 80 and
        // type of 52. A null glyphColor means white.
        UiKit.Label(disc.Transform, "Glyph", glyph, Vector2.Zero, new Vector2(size * 0.8f), size * 0.52f, glyphColor ?? Color.White, bold: true);
        return disc.Rect;
    }

    /// <summary>
    /// A coin whose rim and "$" share the darker coin colour. At size 100 the rim is 74 across and
    /// the mark is set at 46, so it sits inside the rim.
    /// </summary>
    public static RectTransform Coin(Transform parent, string name, Vector2 position, float size)
    {
        var coin = UiKit.Panel(parent, name, position, new Vector2(size), Palette.Coin, Sprite.Disc);
        coin.RaycastTarget = false;
        Quiet(UiKit.Panel(coin.Transform, "Rim", Vector2.Zero, new Vector2(size * 0.74f), Palette.CoinDark, Sprite.RingOf(0.14f)));
        UiKit.Label(coin.Transform, "Mark", "$", Vector2.Zero, new Vector2(size * 0.6f), size * 0.46f, Palette.CoinDark, bold: true);
        return coin.Rect;
    }

    /// <summary>The extra-ball pickup: a green ring around a ball.</summary>
    public static RectTransform AddBall(Transform parent, Vector2 position, float size)
    {
        var root = UiKit.Rect(parent, "AddBallIcon", position, new Vector2(size));
        // Quiet returns the image it was given, so the pulse can be chained on. It goes on the
        // ring's object, not on the root, and the ball has none.
        Quiet(UiKit.Panel(root, "Ring", Vector2.Zero, new Vector2(size), Palette.ExtraBall, Sprite.RingOf(0.12f))).GameObject.AddComponent<PickupPulse>();
        Quiet(UiKit.Panel(root, "Ball", Vector2.Zero, new Vector2(size * 0.38f), Palette.Ball, Looks.BallDefault));
        return root;
    }

    /// <summary>The double-life pickup: a pink disc marked "x2" in a glowing ring.</summary>
    public static RectTransform DoubleLife(Transform parent, Vector2 position, float size)
    {
        var root = UiKit.Rect(parent, "DoubleLifeIcon", position, new Vector2(size));
        // The "with" expression copies the colour, so the palette entry and the disc below keep
        // their own alpha.
        Quiet(UiKit.Panel(root, "Glow", Vector2.Zero, new Vector2(size), Palette.DoubleLife with { A = 0.6f }, Sprite.RingOf(0.1f))).GameObject.AddComponent<PickupPulse>();
        Quiet(UiKit.Panel(root, "Disc", Vector2.Zero, new Vector2(size * 0.74f), Palette.DoubleLife, Sprite.Disc));
        UiKit.Label(root, "Mark", "x2", Vector2.Zero, new Vector2(size * 0.6f, size * 0.45f), size * 0.36f, Color.White, bold: true);
        return root;
    }

    /// <summary>The faker pickup: a purple diamond holding two balls.</summary>
    public static RectTransform Faker(Transform parent, Vector2 position, float size)
    {
        var root = UiKit.Rect(parent, "FakerIcon", position, new Vector2(size));
        var diamond = Quiet(UiKit.Panel(root, "Diamond", Vector2.Zero, new Vector2(size * 0.68f), Palette.Faker, Sprite.Rounded(0.2f)));
        // The turn makes the square a diamond. Its diagonal is about 1.41 times its side: at size
        // 100 a side of 68 reaches about 96, just within the root.
        diamond.Transform.LocalRotation = 45;
        diamond.GameObject.AddComponent<PickupPulse>();
        // The balls hang on the root, not on the diamond, so they don't take its rotation. At size
        // 100 they span -24 to -4 and 4 to 24, leaving a gap of 8.
        Quiet(UiKit.Panel(root, "Left", new Vector2(-size * 0.14f, 0), new Vector2(size * 0.2f), Palette.Ball, Looks.BallDefault));
        Quiet(UiKit.Panel(root, "Right", new Vector2(size * 0.14f, 0), new Vector2(size * 0.2f), Palette.Ball, Looks.BallDefault));
        return root;
    }

    /// <summary>A numbered brick like the board's.</summary>
    public static RectTransform Brick(Transform parent, Vector2 position, float size, string rank)
    {
        var brick = Quiet(UiKit.Panel(parent, "BrickIcon", position, new Vector2(size), Palette.Accent, Looks.BrickFace));
        UiKit.Label(brick.Transform, "Rank", rank, Vector2.Zero, new Vector2(size * 0.9f), size * 0.46f, Palette.Text, bold: true);
        return brick.Rect;
    }

    /// <summary>A picture that never takes pointer hits, so taps reach the dialog's widgets only.</summary>
    public static Image Quiet(Image image)
    {
        // Changes the image in place and hands the same one back, so the call can wrap a
        // UiKit.Panel expression.
        image.RaycastTarget = false;
        return image;
    }
}
