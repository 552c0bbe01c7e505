using Brickfall.Phone;
using Brickfall.Runtime;
using Brickfall.Save;
using Brickfall.Tests.Runtime.Storage;

namespace Brickfall.Tests.Support;

/// <summary>
/// A run of its own (unless inside one: see <see cref="TestRun"/>) with singletons forgotten, a fresh engine and preferences in a temp directory of their own.
/// The data folder is that directory too, so files the phone writes stay inside the test.
/// <see cref="Restart"/> simulates quitting and launching the app again on the same preferences.
/// </summary>
public sealed class EngineTestScope : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly TestRun _run = new();
    private PreferencesStore _prefs;

    public EngineTestScope()
    {
        Application.PersistentDataPath = _dir.Path;
        if (!_run.Owns) SingletonRegistry.ResetAll();
        _prefs = OpenPrefs();
        Test = new TestEngine();
    }

    public TestEngine Test { get; private set; }

    public Engine Engine => Test.Engine;

    public string PrefsFile => _prefs.FilePath;

    public string DataPath => _dir.Path;

    public IEnumerable<string> LogAt(LogLevel level) => Test.Log.Where(l => l.Level == level).Select(l => l.Message);

    public void Restart()
    {
        Test.Dispose();
        _prefs.Dispose();
        SingletonRegistry.ResetAll();
        _prefs = OpenPrefs();
        Test = new TestEngine();
    }

    private PreferencesStore OpenPrefs()
    {
        var prefs = new PreferencesStore(_dir.Path);
        PlayerPrefs.Use(prefs);
        return prefs;
    }

    public void Dispose()
    {
        AnalyticsLog.Flush();
        Test.Dispose();
        _prefs.Dispose();
        if (!_run.Owns)
        {
            PlayerPrefs.Use(null);
            SingletonRegistry.ResetAll();
        }
        _run.Dispose();
        _dir.Dispose();
    }
}
