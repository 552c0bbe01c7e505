/*
 * Gives a test its own engine, data directory and platform profile by overwriting process-wide
 * state in the constructor and putting it back in Dispose. Because that state is static, two
 * sandboxes must not be open at the same time.
 */
using Brickfall.Phone;
using Brickfall.Platform;
using Brickfall.Runtime;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Platform;

/// <summary>A fresh engine with its own empty data directory, a chosen profile and a clean emulated phone.</summary>
public sealed class PhoneSandbox : IDisposable
{
    private readonly TestRun _run = new("PhoneSandbox");
    /// <summary>
    /// Field initializers run in order before the constructor body, so this holds the platform from
    /// before the sandbox changed it.
    /// </summary>
    private readonly AppPlatform _previousPlatform = Application.Platform;
    private readonly TestEngine _engine = new();

    public PhoneSandbox(AppPlatform platform = AppPlatform.Phone)
    {
        DataPath = Path.Combine(Path.GetTempPath(), "brickfall-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        Application.PersistentDataPath = DataPath;
        Application.Platform = platform;
        EmulatedPhone.Reset();
        Tavrik.Utils.allInstalledPackages.Clear();
    }

    public string DataPath { get; }
    public TestEngine Test => _engine;
    public List<(LogLevel Level, string Message)> Log => _engine.Log;

    public string PathOf(string name) => Path.Combine(DataPath, name);

    public bool Logged(LogLevel level, string part) => Log.Any(l => l.Level == level && l.Message.Contains(part, StringComparison.Ordinal));

    public void Dispose()
    {
        // The engine goes first, while its data directory still exists. The directory is deleted
        // only after PersistentDataPath points elsewhere.
        _engine.Dispose();
        EmulatedPhone.Reset();
        Tavrik.Utils.allInstalledPackages.Clear();
        Application.Platform = _previousPlatform;
        Application.PersistentDataPath = Application.DefaultDataPath();
        Directory.Delete(DataPath, recursive: true);
        _run.Dispose();
    }
}
