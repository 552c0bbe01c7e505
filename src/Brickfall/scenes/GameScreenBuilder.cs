using System.Numerics;
using Brickfall.Gameplay;
using Brickfall.Runtime;
using Brickfall.UI;
using G = Brickfall.Scenes.PlayfieldGeometry;

namespace Brickfall.Scenes;

/// <summary>The game screen: HUD, playfield with walls, lose line, landing edge, board and launcher, aim line and speed-up button.</summary>
public static class GameScreenBuilder
{
    public static UIGame Build(Transform canvas)
    {
        var screen = UiKit.Rect(canvas, "UIGame", Vector2.Zero, Vector2.Zero);
        screen.Stretch();
        var fade = screen.GameObject.AddComponent<CanvasGroup>();
        var game = screen.GameObject.AddComponent<UIGame>();
        game.anims = [DialogKit.FadeIn(screen.GameObject, fade, 0.25f)];

        BuildPlayfieldPanel(screen);
        var field = UiKit.Rect(screen, "Playfield", G.Origin, Vector2.Zero);
        BuildWalls(field);
        BuildLoseLine(field);
        BuildLandingEdge(field);
        game.mBoard = BuildBoard(field);
        game.mPlayer = BuildPlayer(screen, field, game);
        game.mPlayer.mGuide = BuildTrajectoryGuide(field, game.mPlayer, game.mBoard);
        BuildHud(screen, game);
        // After the HUD, so the aim line is drawn over the drag hint.
        BuildAimLine(screen, game.mPlayer);
        game.mPlayer.mLineSpace = field;
        game.mPlayer.mLineMin = new Vector2(G.LeftWall, G.Bottom);
        game.mPlayer.mLineMax = new Vector2(G.RightWall, G.TopWall);
        BuildPauseButton(screen, game);
        return game;
    }

    private static void BuildPlayfieldPanel(Transform screen)
    {
        var width = G.RightWall - G.LeftWall;
        var height = G.TopWall - G.Bottom;
        var center = G.Origin + new Vector2((G.LeftWall + G.RightWall) / 2, (G.TopWall + G.Bottom) / 2);
        UiKit.Panel(screen, "PlayfieldEdge", center, new Vector2(width + 8, height + 8), Palette.PlayfieldEdge, Sprite.Rounded(0.04f)).RaycastTarget = false;
        UiKit.Panel(screen, "PlayfieldPanel", center, new Vector2(width, height), Palette.Playfield, Sprite.Rounded(0.035f)).RaycastTarget = false;
    }

    private static void BuildWalls(Transform field)
    {
        var t = G.WallThickness;
        var midY = (G.TopWall + G.Bottom) / 2;
        var height = G.TopWall - G.Bottom + 2 * t;
        Wall(field, "WallLeft", new Vector2(G.LeftWall - t / 2, midY), new Vector2(t, height));
        Wall(field, "WallRight", new Vector2(G.RightWall + t / 2, midY), new Vector2(t, height));
        Wall(field, "WallTop", new Vector2((G.LeftWall + G.RightWall) / 2, G.TopWall + t / 2), new Vector2(G.RightWall - G.LeftWall + 2 * t, t));
    }

    private static void Wall(Transform parent, string name, Vector2 at, Vector2 size)
    {
        var go = new GameObject(name, rect: false, parent) { Layer = LayerManager.Numbers.UI };
        go.Transform.LocalPosition = new Vector3(at, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.Material = new PhysicsMaterial2D(1f, 0f);
    }

    private static void BuildLoseLine(Transform field)
    {
        var go = new GameObject("DeadLine", rect: false, field);
        var width = G.RightWall - G.LeftWall;
        go.Transform.LocalPosition = new Vector3((G.LeftWall + G.RightWall) / 2, G.LoseLineY, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(width, 8);
        box.IsTrigger = true;
        go.AddComponent<DeadLineCheck>();
        const float pitch = 40;
        var dashes = (int)(width / pitch);
        for (var i = 0; i < dashes; i++)
            UiKit.Sprite(go.Transform, "Dash", Sprite.Rounded(1f), new Vector2(22, 4), Palette.LoseLine, new Vector2((i + 0.5f) * pitch - dashes * pitch / 2, 0));
    }

    private static void BuildLandingEdge(Transform field)
    {
        var go = new GameObject("BottomBorder", rect: false, field);
        const float depth = 400;
        go.Transform.LocalPosition = new Vector3((G.LeftWall + G.RightWall) / 2, G.LandingTop - depth / 2, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(G.RightWall - G.LeftWall + 200, depth);
        box.IsTrigger = true;
        go.AddComponent<BottomBorderCheck>();
    }

    private static Board BuildBoard(Transform field)
    {
        var rect = UiKit.Rect(field, "Board", Board.StartPosition, Vector2.Zero);
        var board = rect.GameObject.AddComponent<Board>();
        board.mBrickParent = rect;
        return board;
    }

    private static Player BuildPlayer(Transform screen, Transform field, UIGame game)
    {
        var launcher = UiKit.Rect(field, "Launcher", G.Launcher, Vector2.Zero);
        var gun = UiKit.Rect(launcher, "Gun", Vector2.Zero, Vector2.Zero);
        UiKit.Sprite(gun, "Barrel", Looks.Pill, new Vector2(8, 34), Palette.TextDim with { A = 0.8f }, new Vector2(0, 30));
        var marker = UiKit.Rect(launcher, "Marker", Vector2.Zero, Vector2.Zero);
        UiKit.Sprite(marker, "Ball", Looks.BallDefault, new Vector2(GameTemplates.BallRadius * 2), Color.White);
        var count = UiKit.Label(marker, "Count", "x1", new Vector2(0, -40), new Vector2(120, 34), 26, Palette.Text, bold: true);

        var player = field.GameObject.AddComponent<Player>();
        player.mGun = gun;
        player.mBall = marker;
        player.mBallsNumText = count;

        player.mBtnSpeedUp = BuildTurnButton(screen, "SpeedUp", "FAST >>", new Vector2(250, -590), 150, Palette.Accent, game.BallsSpeedUp);
        player.mBtnCallBack = BuildTurnButton(screen, "CallBack", "Call back", new Vector2(80, -590), 170, Palette.CallBack, game.BallsCallBack);
        return player;
    }

    private static void BuildAimLine(Transform screen, Player player)
    {
        var line = new GameObject("AimLine", rect: false, screen);
        player.mLine = line;
        player.mLineRenderer = line.AddComponent<LineRenderer>();
        player.mLineRenderer.Color = Palette.AimLine;
        player.mLineRenderer.Width = 6;
        line.SetActive(false);
    }

    /// <summary>Enough dots for the longest aim and bounce in the playfield, corner to corner each.</summary>
    private static TrajectoryGuide BuildTrajectoryGuide(Transform field, Player player, Board board)
    {
        const float spacing = 34;
        var go = new GameObject("TrajectoryGuide", rect: false, field);
        var guide = go.AddComponent<TrajectoryGuide>();
        guide.mOrigin = player.mGun;
        guide.mBoard = board;
        guide.mBallRadius = GameTemplates.BallRadius;
        guide.mDotSpacing = spacing;
        guide.mLeftWall = G.LeftWall;
        guide.mRightWall = G.RightWall;
        guide.mTopWall = G.TopWall;
        guide.mBottom = G.Bottom;
        // Two segments (the aim and its first bounce), each at most the playfield's diagonal.
        var longest = Vector2.Distance(new Vector2(G.LeftWall, G.Bottom), new Vector2(G.RightWall, G.TopWall));
        var dots = new Transform[2 * ((int)(longest / spacing) + 1)];
        for (var i = 0; i < dots.Length; i++)
            dots[i] = UiKit.Sprite(go.Transform, "Dot", Sprite.Disc, new Vector2(9), Palette.AimLine with { A = 0.6f }, Vector2.Zero).Transform;
        guide.mDots = dots;
        go.SetActive(false);
        return guide;
    }

    /// <summary>A pill button under the playfield that grows in when its animation plays forward.</summary>
    private static TweenAnimation BuildTurnButton(Transform screen, string name, string text, Vector2 position, float width, Color colour, Action onClick)
    {
        var image = UiKit.Panel(screen, name, position, new Vector2(width, 64), colour, Looks.Pill);
        UiKit.Label(image.Transform, "Label", text, Vector2.Zero, new Vector2(width - 10, 50), 26, Color.White, bold: true);
        var button = image.GameObject.AddComponent<UIButton>();
        button.OnClick.AddListener(onClick);
        image.Transform.LocalScale = Vector3.Zero;
        return UiKit.ScaleAnim(image.GameObject, Vector3.Zero, Vector3.One, 0.3f, Ease.OutBack);
    }

    private static void BuildPauseButton(Transform screen, UIGame game)
    {
        var button = DialogKit.Button(screen, "PauseButton", "", new Vector2(-300, 586), new Vector2(76, 76), DialogKit.Neutral, game.PauseGame);
        UiKit.Panel(button.Transform, "BarLeft", new Vector2(-9, 0), new Vector2(9, 30), Color.White, Looks.Pill).RaycastTarget = false;
        UiKit.Panel(button.Transform, "BarRight", new Vector2(9, 0), new Vector2(9, 30), Color.White, Looks.Pill).RaycastTarget = false;
    }

    private static void BuildHud(Transform screen, UIGame game)
    {
        UiKit.Label(screen, "FloorCaption", "FLOOR", new Vector2(0, 600), new Vector2(200, 30), 22, Palette.TextDim, bold: true);
        game.mScore = UiKit.Label(screen, "Score", "1", new Vector2(0, 548), new Vector2(300, 80), 68, Palette.Text, bold: true);
        game.mBestScore = UiKit.Label(screen, "BestScore", "Best Score : ", new Vector2(0, 486), new Vector2(420, 36), 26, Palette.TextDim);
        UiKit.Sprite(screen, "CoinIcon", Sprite.Disc, new Vector2(34), Palette.Coin, new Vector2(222, 586));
        game.mCoin = UiKit.Label(screen, "Coins", "0", new Vector2(302, 586), new Vector2(110, 40), 30, Palette.Coin, bold: true, TextAnchor.MiddleLeft);

        // Below the landing edge, so the hint never covers the bottom row, the bricks closest to ending the game.
        var guide = UiKit.Rect(screen, "DragGuide", new Vector2(0, G.Origin.Y + G.Bottom - 62), new Vector2(460, 60));
        var guideBack = guide.GameObject.AddComponent<Image>();
        guideBack.Sprite = Looks.Pill;
        guideBack.Color = new Color(0, 0, 0, 0.35f);
        guideBack.RaycastTarget = false;
        UiKit.Label(guide, "Text", "Drag to aim, release to shoot", Vector2.Zero, new Vector2(440, 50), 26, Palette.Text);
        game.mDragGuide = guide.GameObject;

        var banner = UiKit.Panel(screen, "CheckpointBanner", new Vector2(0, 180), new Vector2(560, 130), Palette.Accent, Sprite.Rounded(0.3f));
        banner.RaycastTarget = false;
        UiKit.Label(banner.Transform, "Text", "Checkpoint!", new Vector2(0, 14), new Vector2(520, 70), 56, Color.White, bold: true);
        UiKit.Label(banner.Transform, "Sub", "Next games start from here", new Vector2(0, -38), new Vector2(520, 34), 24, Color.White with { A = 0.85f });
        banner.Transform.LocalScale = Vector3.Zero;
        game.mCheckpointAnim = UiKit.ScaleAnim(banner.GameObject, Vector3.Zero, Vector3.One, 0.35f, Ease.OutBack);
    }
}
