using System.Numerics;
using Brickfall.Runtime;
using Brickfall.UI;

namespace Brickfall.Scenes;

/// <summary>
/// "UITipRate" (card 600×560): title, a two-line invitation, five star toggles of 100×100 in a row at y −10
/// (x −220, −110, 0, 110, 220), a "+5" coin reward line and a "Not Now" button.
/// </summary>
public static class RateTipBuilder
{
    public const float CardHeight = 560f;
    public const float StarRowY = -10f;
    public const float StarSpacing = 110f;
    public static readonly Vector2 StarSize = new(100, 100);
    private static readonly Color StarOff = Palette.TextDim with { A = 0.45f };

    public static GameObject Build() => Build(5);

    /// <summary>The rating tip with <paramref name="starCount"/> stars; only five make a working tip.</summary>
    public static GameObject Build(int starCount)
    {
        var (tip, card) = DialogKit.FloatDialog<UITipRate>("UITipRate", new Vector2(TipLayout.CardWidth, CardHeight));
        DialogKit.Title(card, "Enjoying the Game?", TipLayout.TitleRow(CardHeight));
        DialogKit.Body(card, "Tap a star to rate Brickfall.\nEvery rating earns you coins!", 120, 90, 28);

        var stars = new List<Toggle>(starCount);
        for (var i = 0; i < starCount; i++)
            stars.Add(Star(card, i, (i - (starCount - 1) / 2f) * StarSpacing));
        LightLowerStars(stars);
        tip.mStars = stars;

        TipIcons.Coin(card, "RewardCoin", new Vector2(-34, -100), 40);
        UiKit.Label(card, "Reward", "+5", new Vector2(22, -100), new Vector2(80, 48), 34, Palette.Coin, bold: true, alignment: TextAnchor.MiddleLeft);

        TipLayout.BottomButton(card, CardHeight, "Not Now", DialogKit.Neutral, () => tip.Close(true));
        return tip.GameObject;
    }

    private static Toggle Star(Transform card, int index, float x)
    {
        var plate = UiKit.Panel(card, "Star" + (index + 1), new Vector2(x, StarRowY), StarSize, DialogKit.Neutral with { A = 0.35f }, Sprite.Disc);
        UiKit.Label(plate.Transform, "Off", "★", new Vector2(0, 3), StarSize * 0.9f, 72, StarOff);
        var on = UiKit.Label(plate.Transform, "On", "★", new Vector2(0, 3), StarSize * 0.9f, 72, Palette.Coin);
        on.GameObject.SetActive(false);
        var toggle = plate.GameObject.AddComponent<Toggle>();
        toggle.Checkmark = on;
        return toggle;
    }

    /// <summary>A star switched on lights the stars before it too, in look only: their toggles stay off.</summary>
    private static void LightLowerStars(List<Toggle> stars)
    {
        for (var i = 0; i < stars.Count; i++)
        {
            var upTo = i;
            stars[i].OnValueChanged.AddListener(on =>
            {
                if (!on) return;
                for (var k = 0; k < upTo; k++) stars[k].Checkmark?.GameObject.SetActive(true);
            });
        }
    }
}
