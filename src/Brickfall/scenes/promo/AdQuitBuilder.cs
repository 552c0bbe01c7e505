using System.Numerics;
using Brickfall.Promo;
using Brickfall.Runtime;

namespace Brickfall.Scenes;

/// <summary>
/// "UIAdQuit" (card 600×1000): the quit question, a 520×600 promotion picture, a line under it, "Stay" and "Exit",
/// and the close button inside the card's top-right corner (so it covers nothing of the screen beneath). The card is the
/// dialog's visible content.
/// </summary>
public static class AdQuitBuilder
{
    private const float CardHeight = 1000f;
    private static readonly Vector2 PictureSize = new(520, 600);

    public static GameObject Build()
    {
        var (quit, card) = DialogKit.FloatDialog<SelfAdQuitDialog>(Ads.AdSdk.SelfAdQuitTemplate, new Vector2(TipLayout.CardWidth, CardHeight));
        quit.uiChild = card.GameObject;
        DialogKit.Title(card, "Leave the Game?", TipLayout.TitleRow(CardHeight));
        quit.uiAdImage = PromotionPicture.Build(card, new Vector2(0, 50), PictureSize, quit.OnAdClick);
        quit.uiMessage = DialogKit.Body(card, UI.QuitMessage.PromotionSaved, -315, 80, 26);

        var y = TipLayout.ButtonRow(CardHeight);
        quit.uiMoreBtn = DialogKit.Button(card, "MoreBtn", "Stay", new Vector2(-TipLayout.PairOffset, y), TipLayout.PairButton, DialogKit.Positive, () => { });
        quit.uiExitBtn = DialogKit.Button(card, "ExitBtn", "Exit", new Vector2(TipLayout.PairOffset, y), TipLayout.PairButton, DialogKit.Danger, () => { });
        quit.uiCloseBtn = DialogKit.Button(card, "CloseBtn", "X", new Vector2(TipLayout.CardWidth / 2 - 52, CardHeight / 2 - 52), new Vector2(64, 64),
            DialogKit.Neutral, () => { }, 32);
        return quit.GameObject;
    }
}
