using Brickfall.Runtime;

namespace Brickfall.Tests.Support;

/// <summary>
/// A fresh headless engine on the simulated 60 fps clock that rethrows hook errors and records log lines. Made outside
/// any run, it opens a run of its own and ends it on <see cref="Dispose"/>.
/// </summary>
public sealed class TestEngine : IDisposable
{
    public Engine Engine { get; }
    public ScriptedInput Input { get; } = new();
    public List<(LogLevel Level, string Message)> Log { get; } = new();

    private readonly TestRun _run;

    public TestEngine(double frameDelta = 1.0 / 60.0)
    {
        _run = new TestRun("test engine");
        Debug.EchoToConsole = false;
        Debug.MessageLogged += OnLog;
        Engine = new Engine(new SimulatedClock(frameDelta)) { RethrowHookErrors = true, InputSource = Input };
    }

    private void OnLog(LogLevel level, string message) => Log.Add((level, message));

    public void Frame() => Engine.Frame();
    public void Frames(int n) => Engine.RunFrames(n);
    public void RunFor(double seconds) => Engine.RunFor(seconds);

    public void Dispose()
    {
        Debug.MessageLogged -= OnLog;
        Engine.Dispose();
        _run.Dispose();
    }
}
