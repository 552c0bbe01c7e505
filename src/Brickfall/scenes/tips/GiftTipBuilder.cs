using System.Numerics;
using Brickfall.Gameplay;
using Brickfall.Runtime;
using Brickfall.UI;

namespace Brickfall.Scenes;

/// <summary>
/// "UITipGetGift" (card 600×600): a gift box with a pulsing glow and the "+5" amount with a coin, both inside the gift
/// group so a zero gift hides them together; the two-line message below; one "OK" button.
/// </summary>
public static class GiftTipBuilder
{
    public const float CardHeight = 600f;

    public static GameObject Build()
    {
        var (tip, card) = DialogKit.FloatDialog<UITipGetGift>("UITipGetGift", new Vector2(TipLayout.CardWidth, CardHeight));

        var gift = UiKit.Rect(card, "GiftBulb", new Vector2(0, 110), new Vector2(TipLayout.CardWidth, 300));
        tip.mGiftBulb = gift.GameObject;
        TipIcons.Quiet(UiKit.Panel(gift, "Glow", new Vector2(0, 55), new Vector2(230), Palette.Coin with { A = 0.16f }, Sprite.Disc))
            .GameObject.AddComponent<PickupPulse>();
        BuildBox(UiKit.Rect(gift, "Box", new Vector2(0, 50), new Vector2(180, 170)));

        // The amount row: a coin on the left of "+5", the pair centred under the box.
        TipIcons.Coin(gift, "Coin", new Vector2(-60, -95), 60);
        tip.mTipsNum = UiKit.Label(gift, "TipsNum", "+5", new Vector2(30, -95), new Vector2(130, 72), 58, Palette.Coin, bold: true,
            alignment: TextAnchor.MiddleLeft);

        tip.mTipsDesc = UiKit.Label(card, "TipsDesc", UITipGetGift.GiftText, new Vector2(0, -110), new Vector2(500, 110), 36, Palette.Text, bold: true);
        TipLayout.BottomButton(card, CardHeight, "OK", DialogKit.Positive, tip.OKBtn);
        return tip.GameObject;
    }

    private static void BuildBox(RectTransform box)
    {
        var red = DialogKit.Danger;
        TipIcons.Quiet(UiKit.Panel(box, "Body", new Vector2(0, -25), new Vector2(150, 110), red, Sprite.Rounded(0.12f)));
        TipIcons.Quiet(UiKit.Panel(box, "Lid", new Vector2(0, 42), new Vector2(176, 40), red with { R = red.R * 1.08f, G = red.G * 1.15f }, Sprite.Rounded(0.2f)));
        TipIcons.Quiet(UiKit.Panel(box, "RibbonDown", new Vector2(0, -5), new Vector2(30, 150), DialogKit.Warm, Sprite.Square));
        TipIcons.Quiet(UiKit.Panel(box, "BowLeft", new Vector2(-24, 76), new Vector2(44, 34), DialogKit.Warm, Sprite.Disc));
        TipIcons.Quiet(UiKit.Panel(box, "BowRight", new Vector2(24, 76), new Vector2(44, 34), DialogKit.Warm, Sprite.Disc));
        TipIcons.Quiet(UiKit.Panel(box, "Knot", new Vector2(0, 72), new Vector2(22, 22), DialogKit.Warm, Sprite.Disc));
    }
}
