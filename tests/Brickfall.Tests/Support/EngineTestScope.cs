using Brickfall.Runtime;
using Brickfall.Save;
using Brickfall.Tests.Runtime.Storage;

namespace Brickfall.Tests.Support;

/// <summary>
/// A fresh engine with singletons forgotten and preferences in a temp directory of their own.
/// <see cref="Restart"/> simulates quitting and launching the app again on the same preferences.
/// </summary>
public sealed class EngineTestScope : IDisposable
{
    private readonly TempDirectory _dir = new();
    private PreferencesStore _prefs;

    public EngineTestScope()
    {
        SingletonRegistry.ResetAll();
        _prefs = OpenPrefs();
        Test = new TestEngine();
    }

    public TestEngine Test { get; private set; }

    public Engine Engine => Test.Engine;

    public string PrefsFile => _prefs.FilePath;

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
        Test.Dispose();
        PlayerPrefs.Use(null);
        _prefs.Dispose();
        SingletonRegistry.ResetAll();
        _dir.Dispose();
    }
}
