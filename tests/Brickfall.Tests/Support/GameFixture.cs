using System.Numerics;
using Brickfall.Gameplay;
using Brickfall.Runtime;
using Brickfall.Scenes;
using Brickfall.UI;

namespace Brickfall.Tests.Support;

/// <summary>The main scene running headless on the simulated clock, with preferences in a temp directory.</summary>
public sealed class GameFixture : IDisposable
{
    public EngineTestScope Scope { get; } = new();

    private readonly bool _startAtHome;
    private readonly bool _withSound;

    /// <param name="startAtHome">Stop at the home screen once its show animations have ended, instead of pressing Play.</param>
    /// <param name="withSound">Give the engine a silent sound device, so that sources load clips and report playing (kept across <see cref="Relaunch"/>).</param>
    public GameFixture(int seed = 1, Action? beforeLoad = null, bool startAtHome = false, bool withSound = false)
    {
        _startAtHome = startAtHome;
        _withSound = withSound;
        EngineRandom.InitState(seed);
        beforeLoad?.Invoke();
        Load();
    }

    /// <summary>Longer than the show or close animations of any screen or dialog.</summary>
    public const double AnimationTime = 0.6;

    private void Load()
    {
        if (_withSound) Engine.AudioDevice = new SilentAudioDevice();
        MainScene.Register(Engine);
        Engine.SceneManager.LoadSceneNow(MainScene.Name);
        Frames(2);
        if (_startAtHome)
        {
            RunFor(AnimationTime);
            return;
        }
        Ui.uiHome!.ShowGame();
        WaitUntilResting();
    }

    /// <summary>Runs frames until the game screen shows and its board has ended its slide.</summary>
    public void WaitUntilResting(double maxSeconds = 10)
    {
        var end = Engine.GameTime + maxSeconds;
        Frames(2);
        while (Engine.GameTime < end && (!Game.IsShow() || Board.IsMoving || Board.mBoardList.Count == 0)) Frames(1);
    }

    public Engine Engine => Scope.Engine;
    public ScriptedInput Input => Scope.Test.Input;
    public UIControl Ui => UIControl.gUIControl!;
    public UIGame Game => Ui.uiGame!;
    public Player Player => Game.mPlayer!;
    public Board Board => Game.mBoard!;

    public void Frames(int n) => Engine.RunFrames(n);
    public void RunFor(double seconds) => Engine.RunFor(seconds);

    /// <summary>Quits and launches again on the same preferences.</summary>
    public void Relaunch(int seed = 1, Action? beforeLoad = null)
    {
        Scope.Restart();
        EngineRandom.InitState(seed);
        beforeLoad?.Invoke();
        Load();
    }

    /// <summary>A drag in screen pixels (y up) from the middle of the screen by the given offset, then release.</summary>
    public void Aim(Vector2 offset)
    {
        var from = new Vector2(360, 500);
        Input.Drag(from, from + offset);
        Frames(8);
    }

    /// <summary>Runs until no ball flies and none waits to launch, and the board is resting (or the time runs out).</summary>
    public void RunTurnToEnd(double maxSeconds = 120)
    {
        var end = Engine.GameTime + maxSeconds;
        RunFor(0.5);
        while (Engine.GameTime < end && (Player.mShootedBalls.Count > 0 || Player.mBalls.Count > 0 || Player.mRecycleBalls.Count > 0))
            Frames(6);
        RunFor(1.2);
    }

    public void Dispose() => Scope.Dispose();
}
