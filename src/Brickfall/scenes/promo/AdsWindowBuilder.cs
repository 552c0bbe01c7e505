using System.Numerics;
using Brickfall.Promo;
using Brickfall.Runtime;

namespace Brickfall.Scenes;

/// <summary>
/// "UIAdsWindow", the full-screen promotion: a 600×1040 picture in a thin frame over a backdrop that hides the screen beneath, the
/// round close button on its top-right corner, a hint beneath it, and the "AD" tag badge the dialog keeps hidden.
/// </summary>
public static class AdsWindowBuilder
{
    public static readonly Vector2 PictureSize = new(600, 1040);
    private const float PictureY = 50f;
    // Full screen: the screen beneath should not read through around the picture and its hint.
    private const float BackdropDim = 0.95f;

    public static GameObject Build()
    {
        var (window, card) = DialogKit.FloatDialog<SelfAdInterstitial>(SelfAdWrapper.InterstitialTemplate, PictureSize + new Vector2(16), BackdropDim);
        card.AnchoredPosition = new Vector2(0, PictureY);
        window.uiAdImage = PromotionPicture.Build(card, Vector2.Zero, PictureSize, window.OnAdClick);

        var tag = UiKit.Panel(card, "AdTag", new Vector2(-PictureSize.X / 2 + 44, PictureSize.Y / 2 - 30), new Vector2(64, 34), DialogKit.Warm, Looks.Pill);
        tag.RaycastTarget = false;
        UiKit.Label(tag.Transform, "Label", "AD", Vector2.Zero, new Vector2(60, 30), 20, Color.White, bold: true).RaycastTarget = false;
        window.uiAdTag = tag;

        UiKit.Label(card, "Hint", "Tap the picture to see the game", new Vector2(0, -PictureSize.Y / 2 - 46), new Vector2(600, 40), 26, Palette.TextDim)
            .RaycastTarget = false;
        window.uiCloseBtn = DialogKit.Button(card, "CloseBtn", "X", new Vector2(PictureSize.X / 2 - 8, PictureSize.Y / 2 - 8), new Vector2(76, 76),
            DialogKit.Neutral, () => { }, 36);
        return window.GameObject;
    }
}
