using System.Numerics;
using Brickfall.Runtime;
using Brickfall.UI;

namespace Brickfall.Scenes;

/// <summary>The templates of the options/pause dialog and the continue dialog.</summary>
public static class ScreenTemplates
{
    public static void Register(Templates templates)
    {
        templates.Register("Prefabs/UIOption", BuildOption);
        templates.Register("Prefabs/UIContinue", BuildContinue);
    }

    private static GameObject BuildOption()
    {
        var (dialog, card) = DialogKit.FloatDialog<UIOption>("UIOption", new Vector2(560, 860));
        dialog.mTitle = DialogKit.Title(card, "Options", 355);
        dialog.ToggleSound = DialogKit.Switch(card, "ToggleSound", "Sound", new Vector2(0, 260));
        dialog.ToggleMusic = DialogKit.Switch(card, "ToggleMusic", "Music", new Vector2(0, 175));
        dialog.ToggleGuide = DialogKit.Switch(card, "ToggleGuide", "Aim guide", new Vector2(0, 90));
        var size = new Vector2(400, 80);
        DialogKit.Button(card, "HowToPlay", "How to play", new Vector2(0, -15), size, DialogKit.Neutral, dialog.HowToPlay);
        DialogKit.Button(card, "Display", "Display and controls", new Vector2(0, -115), size, DialogKit.Neutral, dialog.ShowDisplayOptions, 28);
        dialog.mGDPRBtn = DialogKit.Button(card, "Privacy", "Privacy", new Vector2(0, -215), size, DialogKit.Neutral, dialog.ShowGDPR).GameObject;
        dialog.mContinueBtn = DialogKit.Button(card, "Resume", "Resume", new Vector2(0, -215), size, DialogKit.Positive, dialog.ContinueGame).GameObject;
        dialog.mBackHomeBtn = DialogKit.Button(card, "BackHome", "Home", new Vector2(0, -315), size, DialogKit.Danger, dialog.BackHome).GameObject;
        // Sharing needs the phone's social app; the options card shares where the pause card has Home.
        if (Application.Platform == AppPlatform.Phone)
        {
            var share = DialogKit.Button(card, "Share", UIOption.ShareOffer, new Vector2(0, -315), size, DialogKit.Primary, dialog.Share);
            dialog.mShareBtn = share.GameObject;
            dialog.mShareLabel = share.GameObject.GetComponentInChildren<Text>();
        }
        DialogKit.Button(card, "Close", "X", new Vector2(228, 378), new Vector2(70, 70), DialogKit.Neutral, () => dialog.Close(true), 34);
        return dialog.GameObject;
    }

    private static GameObject BuildContinue()
    {
        // Videos exist only on the phone; elsewhere the card leaves out the video row and closes up.
        var video = Application.Platform == AppPlatform.Phone;
        var shift = video ? 0f : 55f;
        var (dialog, card) = DialogKit.FloatDialog<UIContinue>("UIContinue", new Vector2(580, video ? 680 : 570));
        DialogKit.Title(card, "Game Over", 262 - shift, 54);
        DialogKit.Body(card, "A brick reached the line.\nContinue and clear three rows?", 172 - shift, 100, 28);
        dialog.mCoinsText = UiKit.Label(card, "Coins", "You have 0", new Vector2(0, 100 - shift), new Vector2(400, 40), 28, Palette.Coin, bold: true);
        var size = new Vector2(440, 92);
        var pay = DialogKit.Button(card, "ContinueCoins", "Continue   30", new Vector2(0, 4 - shift), size, DialogKit.Warm, dialog.Continue, 34);
        UiKit.Sprite(pay.Transform, "Coin", Sprite.Disc, new Vector2(30), Palette.Coin with { R = 1f, G = 0.9f }, new Vector2(140, 0));
        dialog.mContinueCoinsLook = pay.GameObject.AddComponent<CanvasGroup>();
        if (video) DialogKit.Button(card, "ContinueVideo", "Watch a video: free", new Vector2(0, -104), size, DialogKit.Primary, dialog.FreeVideo, 30);
        var row = video ? -226f : -171f;
        DialogKit.Button(card, "Retry", "Retry", new Vector2(-112, row), new Vector2(210, 92), DialogKit.Positive, dialog.Retry, 34);
        DialogKit.Button(card, "Home", "Home", new Vector2(112, row), new Vector2(210, 92), DialogKit.Neutral, dialog.BackHome, 34);
        return dialog.GameObject;
    }
}
