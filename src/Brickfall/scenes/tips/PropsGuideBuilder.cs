using System.Numerics;
using Brickfall.Runtime;
using Brickfall.UI;

namespace Brickfall.Scenes;

/// <summary>
/// "UITipPropsGuide" (card 600×620): title, then three explanation panels on the same spot (icon at y +90, name at
/// y −20, two-line text at y −100); the template shows the extra-ball panel until told otherwise. One "Got It" button.
/// </summary>
public static class PropsGuideBuilder
{
    public const float CardHeight = 620f;

    public static GameObject Build()
    {
        var (tip, card) = DialogKit.FloatDialog<UITipPropsGuide>("UITipPropsGuide", new Vector2(TipLayout.CardWidth, CardHeight));
        DialogKit.Title(card, "Pickup Guide", TipLayout.TitleRow(CardHeight));

        tip.mAddBall = Panel(card, "AddBall", TipIcons.AddBall, "Extra Ball", Palette.ExtraBall,
            "A ball that touches it adds one ball\nto every turn from the next one on.");
        tip.mDoubleLife = Panel(card, "DoubleLife", TipIcons.DoubleLife, "Double Life", Palette.DoubleLife,
            "A ball that touches it bounces back\nup once from the bottom edge.");
        tip.mFaker = Panel(card, "Faker", TipIcons.Faker, "Split", Palette.Faker,
            "A ball that touches it splits\ninto two balls.");
        tip.mDoubleLife.SetActive(false);
        tip.mFaker.SetActive(false);

        TipLayout.BottomButton(card, CardHeight, "Got It", DialogKit.Positive, () => tip.Close(true));
        return tip.GameObject;
    }

    private static GameObject Panel(Transform card, string name, Func<Transform, Vector2, float, RectTransform> icon, string title, Color color, string text)
    {
        var panel = UiKit.Rect(card, name, new Vector2(0, 20), new Vector2(540, 380));
        icon(panel, new Vector2(0, 90), 130);
        UiKit.Label(panel, "Name", title, new Vector2(0, -20), new Vector2(480, 56), 40, color, bold: true);
        UiKit.Label(panel, "Text", text, new Vector2(0, -100), new Vector2(500, 90), 28, Palette.TextDim);
        return panel.GameObject;
    }
}
