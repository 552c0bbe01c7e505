/*
 * Builds the dialog's card and an empty scroll list, and hands the list's content to UIMore as the
 * parent for the rows. Each frame ScrollListLayout stacks whatever rows hang there, then
 * ScrollLineClip hides those not wholly inside the view.
 */
using System.Numerics;
using Brickfall.Runtime;
using Brickfall.UI;

namespace Brickfall.Scenes;

/// <summary>
/// "UIMore" (card 640×1060): title, a one-line hint, a scroll view of 600×780 holding the games (five rows fit),
/// and "Close". Rewards are shown at twice the catalogue's number.
/// </summary>
public static class MoreListBuilder
{
    public const float CardHeight = 1060f;
    /// <summary>
    /// With rows 144 high, the fifth ends at 8 + 5×144 + 4×12 = 776, just inside 780, so the clip
    /// still shows it.
    /// </summary>
    public static readonly Vector2 ViewSize = new(600, 780);
    private const float CardWidth = 640f;
    private const float ViewY = -5f;

    public static GameObject Build()
    {
        var (more, card) = DialogKit.FloatDialog<UIMore>("UIMore", new Vector2(CardWidth, CardHeight));
        more.rewardRate = 1;
        DialogKit.Title(card, "More Games", TipLayout.TitleRow(CardHeight));
        UiKit.Label(card, "Hint", "Install a game, come back and collect its coins!", new Vector2(0, CardHeight / 2 - 122),
            new Vector2(580, 36), 24, Palette.TextDim).BestFit = true;

        var view = UiKit.Panel(card, "ScrollView", new Vector2(0, ViewY), ViewSize, Palette.Playfield, Sprite.Rounded(0.03f));
        // The height starts at 0 because ScrollListLayout sets it from the rows. Anchor and pivot
        // on the top edge make the content grow downwards.
        var content = UiKit.Rect(view.Transform, "Content", Vector2.Zero, new Vector2(ViewSize.X, 0), new Vector2(0.5f, 1f));
        content.Pivot = new Vector2(0.5f, 1f);
        content.AnchoredPosition = Vector2.Zero;
        // Hangs on the view: inside the content it would count as a row, and the note would never
        // show.
        var empty = UiKit.Label(view.Transform, "EmptyNote", "No games to offer right now.\nPlease look again later.", Vector2.Zero,
            new Vector2(520, 100), 28, Palette.TextDim);
        view.GameObject.AddComponent<ScrollRect>().Content = content;
        var layout = view.GameObject.AddComponent<ScrollListLayout>();
        layout.Content = content;
        layout.EmptyNote = empty.GameObject;
        view.GameObject.AddComponent<ScrollLineClip>().Content = content;
        more.mParent = content;

        TipLayout.BottomButton(card, CardHeight, "Close", DialogKit.Neutral, () => more.Close(true));
        return more.GameObject;
    }
}
