using System.Numerics;
using Brickfall.Gameplay;
using Brickfall.Runtime;
using Brickfall.UI;

namespace Brickfall.Scenes;

/// <summary>The main scene: camera, canvas with the UI root, the sound player and the game screen.</summary>
public static class MainScene
{
    public const string Name = "MainScene";

    /// <summary>Registers the scene and the templates, and sets which layers collide.</summary>
    public static void Register(Engine engine)
    {
        GameTemplates.Register(engine.Templates);
        ScreenTemplates.Register(engine.Templates);
        TipTemplates.Register(engine.Templates);
        DisplayOptionsBuilder.Register(engine.Templates);
        var physics = Physics2DSystem.Of(engine);
        physics.SetLayerCollision(LayerManager.Numbers.Ball, LayerManager.Numbers.Ball, false);
        physics.SetLayerCollision(LayerManager.Numbers.Brick, LayerManager.Numbers.Property, false);
        physics.SetLayerCollision(LayerManager.Numbers.Property, LayerManager.Numbers.Property, false);
        physics.SetLayerCollision(LayerManager.Numbers.Brick, LayerManager.Numbers.Brick, false);
        foreach (var other in (ReadOnlySpan<int>)[LayerManager.Numbers.UI, LayerManager.Numbers.Ball, LayerManager.Numbers.Brick, LayerManager.Numbers.Property, LayerManager.Numbers.RecalledBall])
            physics.SetLayerCollision(LayerManager.Numbers.RecalledBall, other, false);
        engine.SceneManager.Register(Name, Build);
    }

    private static void Build()
    {
        var cameraObject = new GameObject("Main Camera");
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>().BackgroundColor = Palette.Background;
        cameraObject.AddComponent<BannerClearance>();

        SpeakerBuilder.Build();

        var canvasObject = new GameObject("Canvas", rect: true);
        var canvas = canvasObject.AddComponent<Canvas>();
        var game = GameScreenBuilder.Build(canvasObject.Transform);
        var home = HomeScreenBuilder.Build(canvasObject.Transform);
        FocusFrameBuilder.Build(canvasObject.Transform);
        var ui = canvasObject.AddComponent<UIControl>();
        ui.canvas = canvas;
        ui.uiGame = game;
        ui.uiHome = home;
    }
}
