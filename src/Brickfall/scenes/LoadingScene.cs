using System.Numerics;
using Brickfall.Runtime;
using Brickfall.UI;

namespace Brickfall.Scenes;

/// <summary>The scene the app opens in: the title and a progress bar beside the percentage, in the home screen's colours.</summary>
public static class LoadingScene
{
    public const string Name = "LoadingScene";

    private const float BarWidth = 440, BarHeight = 28;

    public static void Register(Engine engine) => engine.SceneManager.Register(Name, Build);

    private static void Build()
    {
        var cameraObject = new GameObject("Main Camera");
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>().BackgroundColor = Palette.Background;

        var canvasObject = new GameObject("Canvas", rect: true);
        canvasObject.AddComponent<Canvas>();
        var screen = UiKit.Rect(canvasObject.Transform, "Loading", Vector2.Zero, Vector2.Zero);
        screen.Stretch();

        UiKit.Label(screen, "Title", "BRICKFALL", new Vector2(0, 330), new Vector2(640, 120), 104, Palette.Text, bold: true);
        UiKit.Label(screen, "Tagline", "Aim. Bounce. Break.", new Vector2(0, 240), new Vector2(640, 44), 30, Palette.TextDim);

        var bar = UiKit.Panel(screen, "Bar", new Vector2(-50, -40), new Vector2(BarWidth + 8, BarHeight + 8), DialogKit.CardEdge, Looks.Pill);
        bar.RaycastTarget = false;
        var track = UiKit.Panel(bar.Transform, "Track", Vector2.Zero, new Vector2(BarWidth, BarHeight), DialogKit.Card, Looks.Pill);
        track.RaycastTarget = false;
        var fill = UiKit.Panel(track.Transform, "Fill", new Vector2(-BarWidth / 2, 0), new Vector2(0, BarHeight), DialogKit.Positive, Looks.Pill);
        fill.RaycastTarget = false;
        var percent = UiKit.Label(screen, "Percent", "0%", new Vector2(BarWidth / 2 + 30, -40), new Vector2(120, 50), 36, Palette.Text, bold: true, TextAnchor.MiddleLeft);

        var loading = canvasObject.AddComponent<UILoadingScene>();
        loading.uiLoading = percent;
        loading.uiBarFill = fill.GameObject.RectTransform;
        loading.barWidth = BarWidth;
    }
}
