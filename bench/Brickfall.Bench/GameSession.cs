using Brickfall.Runtime;
using Brickfall.Scenes;
using Brickfall.UI;

namespace Brickfall.Bench;

/// <summary>
/// The real main scene running headless on a simulated clock, with preferences in a temp directory of its own. The
/// session is a run of its own (<see cref="RunScope"/>) unless its caller opened one to set run state up first.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private readonly RunScope? _run = RunContext.Current.IsRoot ? new RunScope("bench") : null;
    private readonly string _dir;
    private readonly PreferencesStore _prefs;

    public GameSession(double frameDelta, int seed, bool logToFile = false, Action? beforeLoad = null)
    {
        _dir = Path.Combine(Path.GetTempPath(), "brickfall-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        // Everything the game and the emulated phone write (analytics, reminders, caches) stays in the session's folder.
        Application.PersistentDataPath = _dir;
        _prefs = new PreferencesStore(_dir);
        PlayerPrefs.Use(_prefs);
        Debug.EchoToConsole = false;
        // The game writes its log to a file in its data folder; the bench does too when it measures what a player gets.
        Debug.Configure(logToFile ? _dir : null);
        beforeLoad?.Invoke();
        EngineRandom.InitState(seed);
        Engine = new Engine(new SimulatedClock(frameDelta)) { RethrowHookErrors = true };
        MainScene.Register(Engine);
        Engine.SceneManager.LoadSceneNow(MainScene.Name);
        Engine.RunFrames(2);
        // The run starts on the home screen; play as a person would and wait for the game's first slide to end.
        var start = System.Diagnostics.Stopwatch.StartNew();
        UIControl.gUIControl!.uiHome!.ShowGame();
        for (var i = 0; i < 600 && !(Game.IsShow() && Game.mBoard!.mBoardList.Count > 0 && !Game.mBoard.IsMoving); i++) Engine.RunFrames(1);
        StartSeconds = start.Elapsed.TotalSeconds;
    }

    /// <summary>Wall time from pressing Play until the first slide of the board ended.</summary>
    public double StartSeconds { get; }

    public Engine Engine { get; }

    public UIGame Game => UIControl.gUIControl?.uiGame ?? throw new InvalidOperationException("The game screen is missing.");

    public Physics2DSystem Physics => Physics2DSystem.Of(Engine);

    public void Dispose()
    {
        Engine.Dispose();
        // The log file and the preferences close before their folder goes, also inside a caller's run.
        Debug.Configure(null);
        _prefs.Dispose();
        _run?.Dispose();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
            // A temp directory left behind is harmless.
        }
    }
}
