using System.Numerics;
using Brickfall.Gameplay;
using Brickfall.Runtime;
using Brickfall.UI;

namespace Brickfall.Scenes;

/// <summary>
/// The one-message tips, all on a 600-wide card: title 64 below the top edge, a 96-unit badge, a two-line text and
/// the buttons 80 above the bottom edge (one centred 280×84, or a pair of 240×84 at x ∓135).
/// </summary>
public static class SmallTipBuilders
{
    /// <summary>"UITipNoStars" (600×540): coin badge at y +95, text at y −20, "Close" and "Watch Video".</summary>
    public static GameObject NoStars()
    {
        const float height = 540f;
        // It opens over the continue dialog, whose card would otherwise show around this smaller one.
        var (tip, card) = DialogKit.FloatDialog<UITipNoStars>("UITipNoStars", new Vector2(TipLayout.CardWidth, height), DialogKit.OpaqueBackdropDim);
        DialogKit.Title(card, "Not Enough Coins", TipLayout.TitleRow(height));
        TipIcons.Coin(card, "Coin", new Vector2(0, 95), 96);
        DialogKit.Body(card, "You need more coins to continue.\nWatch a video to get 5 coins!", -20, 100, 28);
        Pair(card, height, "Close", DialogKit.Neutral, () => tip.Close(true), "Watch Video", DialogKit.Warm, tip.WatchVideo);
        return tip.GameObject;
    }

    /// <summary>"UITipVideoOpen" (600×480): pulsing play badge at y +70, text at y −45, "Close".</summary>
    public static GameObject VideoOpen()
    {
        const float height = 480f;
        var (tip, card) = DialogKit.FloatDialog<UITipVideoOpen>("UITipVideoOpen", new Vector2(TipLayout.CardWidth, height));
        tip.mTitle = DialogKit.Title(card, "Loading Video", TipLayout.TitleRow(height));
        var badge = TipIcons.Badge(card, "Play", new Vector2(0, 70), 96, DialogKit.Primary, "▶");
        badge.GameObject.AddComponent<PickupPulse>();
        tip.mPlayBadge = badge.GameObject;
        tip.mMessage = DialogKit.Body(card, "Your video is on its way.\nPlease wait a moment…", -45, 90, 28);
        TipLayout.BottomButton(card, height, "Close", DialogKit.Neutral, () => tip.Close(true));
        return tip.GameObject;
    }

    /// <summary>"UITipVideoUnavailable" (600×480): "!" badge at y +70, text at y −45, "OK".</summary>
    public static GameObject VideoUnavailable()
    {
        const float height = 480f;
        var (tip, card) = DialogKit.FloatDialog<UITipVideoUnavailable>("UITipVideoUnavailable", new Vector2(TipLayout.CardWidth, height));
        DialogKit.Title(card, "No Video Right Now", TipLayout.TitleRow(height));
        TipIcons.Badge(card, "Alert", new Vector2(0, 70), 96, DialogKit.Danger, "!");
        DialogKit.Body(card, "There is no video to watch right now.\nPlease try again later.", -45, 90, 28);
        TipLayout.BottomButton(card, height, "OK", DialogKit.Primary, () => tip.Close(true));
        return tip.GameObject;
    }

    /// <summary>"UIQuitWindow" (600×480): door badge at y +70, text at y −45, "Stay" and "Exit".</summary>
    public static GameObject QuitWindow()
    {
        const float height = 480f;
        var (tip, card) = DialogKit.FloatDialog<UIQuitWindow>("UIQuitWindow", new Vector2(TipLayout.CardWidth, height));
        DialogKit.Title(card, "Leave the Game?", TipLayout.TitleRow(height));
        TipIcons.Badge(card, "Leave", new Vector2(0, 70), 96, DialogKit.Neutral, "→");
        tip.mMessage = DialogKit.Body(card, QuitMessage.PlainSaved, -45, 90, 30);
        Pair(card, height, "Stay", DialogKit.Positive, () => tip.Close(true), "Exit", DialogKit.Danger, tip.Exit);
        return tip.GameObject;
    }

    /// <summary>"UITipLeaveBoard" (600×480): door badge at y +70, the warning at y −45, "Stay" and "Leave".</summary>
    public static GameObject LeaveBoard()
    {
        const float height = 480f;
        var (tip, card) = DialogKit.FloatDialog<UITipLeaveBoard>("UITipLeaveBoard", new Vector2(TipLayout.CardWidth, height));
        DialogKit.Title(card, UITipLeaveBoard.Question, TipLayout.TitleRow(height));
        TipIcons.Badge(card, "Leave", new Vector2(0, 70), 96, DialogKit.Danger, "→");
        DialogKit.Body(card, UITipLeaveBoard.Warning, -45, 90, 28);
        Pair(card, height, "Stay", DialogKit.Positive, tip.Stay, "Leave", DialogKit.Danger, tip.Leave);
        return tip.GameObject;
    }

    private static void Pair(RectTransform card, float height, string left, Color leftColor, Action onLeft, string right, Color rightColor, Action onRight)
    {
        var y = TipLayout.ButtonRow(height);
        DialogKit.Button(card, left + "Btn", left, new Vector2(-TipLayout.PairOffset, y), TipLayout.PairButton, leftColor, onLeft);
        DialogKit.Button(card, right + "Btn", right, new Vector2(TipLayout.PairOffset, y), TipLayout.PairButton, rightColor, onRight);
    }
}
