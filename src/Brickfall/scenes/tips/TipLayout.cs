using System.Numerics;
using Brickfall.Runtime;
using Brickfall.UI;

namespace Brickfall.Scenes;

/// <summary>Sizes and placements the tips share, in canvas units from the card's centre (y up).</summary>
public static class TipLayout
{
    public const float CardWidth = 600f;
    public static readonly Vector2 WideButton = new(280, 84);
    public static readonly Vector2 PairButton = new(240, 84);
    /// <summary>Centre x of the left and right button of a pair.</summary>
    public const float PairOffset = 135f;

    /// <summary>The card's one button, centred near its bottom edge.</summary>
    public static UIButton BottomButton(RectTransform card, float cardHeight, string label, Color color, Action onClick) =>
        DialogKit.Button(card, label + "Btn", label, new Vector2(0, ButtonRow(cardHeight)), WideButton, color, onClick);

    /// <summary>Centre y of the row of buttons: 80 units above the card's bottom edge.</summary>
    public static float ButtonRow(float cardHeight) => -cardHeight / 2 + 80f;

    /// <summary>Centre y of the title: 64 units below the card's top edge.</summary>
    public static float TitleRow(float cardHeight) => cardHeight / 2 - 64f;
}
