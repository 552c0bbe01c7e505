using System.Numerics;
using Brickfall.Runtime;
using Brickfall.UI;

namespace Brickfall.Scenes;

/// <summary>
/// The home screen: the title with a few bricks, the checkpoint line, best score and coins, play, options, a free-coins
/// video, the gift icon that opens the More list (top left) and the one that shows a promotion of another game (top right).
/// </summary>
public static class HomeScreenBuilder
{
    public static UIHome Build(Transform canvas)
    {
        var screen = UiKit.Rect(canvas, "UIHome", Vector2.Zero, Vector2.Zero);
        screen.Stretch();
        var fade = screen.GameObject.AddComponent<CanvasGroup>();
        var home = screen.GameObject.AddComponent<UIHome>();

        var logo = UiKit.Rect(screen, "Logo", new Vector2(0, 360), new Vector2(640, 360));
        BuildLogo(logo);
        home.mBestText = UiKit.Label(screen, "Best", "Best Score : 0", new Vector2(0, 110), new Vector2(500, 44), 32, Palette.TextDim);
        var checkpoint = UiKit.Panel(screen, "CheckpointBadge", new Vector2(0, 40), new Vector2(420, 64), DialogKit.Card, Looks.Pill);
        checkpoint.RaycastTarget = false;
        home.mCheckpointText = UiKit.Label(checkpoint.Transform, "Text", "No Checkpoint", Vector2.Zero, new Vector2(390, 50), 30, Palette.Text, bold: true);

        DialogKit.Button(screen, "PlayButton", "PLAY", new Vector2(0, -120), new Vector2(420, 130), DialogKit.Positive, home.ShowGame, 60);
        // Videos exist only on the phone; elsewhere the free-coins button would do nothing, so it is left out.
        var video = Application.Platform == AppPlatform.Phone;
        DialogKit.Button(screen, "OptionButton", "Options", new Vector2(video ? -110 : 0, -290), new Vector2(200, 84), DialogKit.Neutral, home.ShowOption, 30);
        if (video) DialogKit.Button(screen, "VideoButton", "Free coins", new Vector2(110, -290), new Vector2(200, 84), DialogKit.Warm, home.WatchAds, 30);

        UiKit.Sprite(screen, "CoinIcon", Sprite.Disc, new Vector2(34), Palette.Coin, new Vector2(-30, 586));
        home.mCoinsText = UiKit.Label(screen, "Coins", "0", new Vector2(50, 586), new Vector2(110, 40), 30, Palette.Coin, bold: true, TextAnchor.MiddleLeft);
        home.uiGiftIcon = GiftIconBuilder.Build(screen, new Vector2(-282, 560), showMoreDialog: true);
        GiftIconBuilder.Build(screen, new Vector2(282, 560), showMoreDialog: false, caption: "Our games");
        UiKit.Label(screen, "Hint", "Drag to aim. Clear the board to set a checkpoint.", new Vector2(0, -560), new Vector2(640, 40), 24, Palette.TextDim);

        home.anims = [DialogKit.FadeIn(screen.GameObject, fade, 0.2f), UiKit.ScaleAnim(logo.GameObject, new Vector3(0.9f, 0.9f, 1), Vector3.One, 0.25f, Ease.OutBack)];
        return home;
    }

    private static void BuildLogo(Transform logo)
    {
        var colors = new[] { Color.FromBytes(60, 100, 230), Color.FromBytes(40, 160, 210), Color.FromBytes(0, 180, 180), Color.FromBytes(240, 180, 30), Color.FromBytes(230, 60, 100) };
        for (var i = 0; i < colors.Length; i++)
        {
            var brick = UiKit.Sprite(logo, "Brick" + i, Looks.BrickFace, new Vector2(78), colors[i], new Vector2(-200 + i * 100, 110 - (i % 2) * 24));
            brick.Transform.LocalRotation = (i - 2) * 4;
            UiKit.Label(brick.Transform, "N", ((i + 1) * 3).ToString(System.Globalization.CultureInfo.InvariantCulture), Vector2.Zero, new Vector2(70, 60), 32, Color.White, bold: true);
        }
        UiKit.Label(logo, "Title", "BRICKFALL", new Vector2(0, -30), new Vector2(640, 120), 104, Palette.Text, bold: true);
        UiKit.Sprite(logo, "Ball", Looks.BallDefault, new Vector2(30), Color.White, new Vector2(250, 40));
    }
}
