/*
 * Builds the static how-to-play dialog: a title, six rows and a button that closes it. Build
 * passes each row's index and text to Row, together with a callback that draws the icon. Row runs
 * the callback and adds the text at the same height, while At turns an index into the icon's
 * centre. Icons are drawn straight onto the card, so they must position themselves through At.
 */
using System.Numerics;
using Brickfall.Runtime;
using Brickfall.UI;

namespace Brickfall.Scenes;

/// <summary>
/// "UITipGuide" (card 620×920): title "How to Play", six rows 115 apart from y +285 down to y −290, each a 72-unit
/// icon at x −225 and a two-line text (470×84, size 25, left aligned) from x −173; a "Got It!" button at the bottom.
/// </summary>
public static class GuideTipBuilder
{
    public const float CardHeight = 920f;
    private const float CardWidth = 620f;
    private const float IconX = -225f;
    private const float IconSize = 72f;
    private const float FirstRowY = 285f;
    private const float RowStep = 115f;

    public static GameObject Build()
    {
        var (tip, card) = DialogKit.FloatDialog<UITipGuide>("UITipGuide", new Vector2(CardWidth, CardHeight));
        DialogKit.Title(card, "How to Play", TipLayout.TitleRow(CardHeight));

        // Each icon callback names its row as a literal, At(0) to At(5). It runs after row++ has
        // taken effect, so At(row) would put the first five icons one row too low. When moving or
        // inserting a row, change the literals too.
        var row = 0;
        Row(card, row++, t => TipIcons.Badge(t, "Icon", At(0), IconSize, DialogKit.Primary, "↑"),
            "Drag on the board to aim:\nthe aim line shows the way.");
        Row(card, row++, t => TipIcons.Badge(t, "Icon", At(1), IconSize, DialogKit.Positive, "▶"),
            "Release to fire all your balls,\none after another.");
        Row(card, row++, t => TipIcons.Brick(t, At(2), IconSize, "3"),
            "The number on a brick is how\nmany hits it still takes.");
        Row(card, row++, t => TipIcons.AddBall(t, At(3), IconSize),
            "Pickups give an extra ball, coins,\na second life or a split ball.");
        Row(card, row++, t => LoseLineIcon(t, At(4)),
            "A brick that reaches the red line\nat the bottom ends the game.");
        Row(card, row, t => TipIcons.Badge(t, "Icon", At(5), IconSize, DialogKit.Warm, "✓"),
            "Clear the whole board to set\na checkpoint for later games.");

        TipLayout.BottomButton(card, CardHeight, "Got It!", DialogKit.Positive, () => tip.Close(true));
        return tip.GameObject;
    }

    /// <summary>
    /// Row 0 lies at 285 and row 5 at 285 − 5×115 = −290.
    /// </summary>
    private static Vector2 At(int row) => new(IconX, FirstRowY - row * RowStep);

    private static void Row(Transform card, int row, Action<Transform> icon, string text)
    {
        icon(card);
        // Centred at x 62 and 470 wide, the text starts at 62 − 235 = −173, 16 units right of the
        // icon's edge at −189.
        UiKit.Label(card, "Step" + (row + 1), text, new Vector2(62, FirstRowY - row * RowStep), new Vector2(470, 84), 25, Palette.Text,
            alignment: TextAnchor.MiddleLeft);
    }

    private static void LoseLineIcon(Transform card, Vector2 at)
    {
        // Brick and line are placed relative to this 72-unit square; the line spans y −29 to −23,
        // inside its lower edge at −36.
        var root = UiKit.Rect(card, "LoseLineIcon", at, new Vector2(IconSize));
        TipIcons.Brick(root, new Vector2(0, 12), 44, "1");
        TipIcons.Quiet(UiKit.Panel(root, "Line", new Vector2(0, -26), new Vector2(IconSize, 6), Palette.LoseLine, Sprite.Square));
    }
}
