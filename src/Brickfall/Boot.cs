using Brickfall.Gameplay;
using Brickfall.Platform;
using Brickfall.Runtime;
using Brickfall.Scenes;
using Brickfall.Startup;

namespace Brickfall;

/// <summary>Builds the game once the engine and its backends exist, and reports on the run at its end.</summary>
public static class Boot
{
    public static void Start(Engine engine, CommandLineOptions options)
    {
        RemoteSettingsClient.Launch();
        MainScene.Register(engine);
        LoadingScene.Register(engine);
        engine.SceneManager.LoadSceneNow(LoadingScene.Name);
        if (!options.Autoplay) return;
        var input = new ScriptedInput();
        engine.InputSource = input;
        var bot = new GameObject("Autoplayer").AddComponent<Autoplayer>();
        // In the overlay it survives scene loads and keeps playing while a full-screen ad holds the game.
        engine.SceneManager.MoveToOverlay(bot.GameObject);
        bot.Input = input;
        bot.TurnLimit = options.Turns ?? 0;
        bot.Seed = options.Seed;
        bot.AdClicks = options.AdClicks ?? AdClickChances.None;
    }

    /// <summary>Prints the autoplay summary line.</summary>
    public static void Finish(Engine engine, CommandLineOptions options, TextWriter output)
    {
        if (!options.Autoplay) return;
        if (engine.FindObjectOfType<Autoplayer>() is { } bot) output.WriteLine(bot.Summary());
    }
}
