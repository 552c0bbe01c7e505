/*
 * Checks that the static PlayerPrefs passes its calls to the PreferencesStore given to Use, and
 * that it throws when there is none. Values are set through PlayerPrefs and then read back from
 * the store and from its file.
 */
using Brickfall.Runtime;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Runtime.Storage;

public sealed class PlayerPrefsTests : IDisposable
{
    private readonly TestRun _run = new("PlayerPrefsTests");
    private readonly TempDirectory _dir = new();

    public void Dispose()
    {
        // The store in use is static state, so it is cleared here or it would outlast the test.
        PlayerPrefs.Use(null);
        _dir.Dispose();
        _run.Dispose();
    }

    [Fact]
    public void WithoutAStoreEveryCallExplainsWhatIsMissing()
    {
        PlayerPrefs.Use(null);
        var e = Assert.Throws<InvalidOperationException>(() => PlayerPrefs.GetInt("coins"));
        Assert.Contains("PlayerPrefs.Use", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void CallsGoToTheStoreInUse()
    {
        using var store = new PreferencesStore(_dir.Path);
        PlayerPrefs.Use(store);

        PlayerPrefs.SetInt("coins", 3);
        PlayerPrefs.SetString("name", "Ann");
        PlayerPrefs.SetString("gone", "x");
        Assert.True(PlayerPrefs.DeleteKey("gone"));
        Assert.True(PlayerPrefs.SaveNow());

        Assert.Same(store, PlayerPrefs.Current);
        Assert.Equal(3, store.GetInt("coins"));
        Assert.True(PlayerPrefs.HasKey("name"));
        Assert.Equal("Ann", PlayerPrefs.GetString("name"));
        Assert.Equal(["coins", "name"], PlayerPrefs.Keys);
        // SaveNow has already returned true, so the file must hold both values while the store is
        // still open.
        Assert.Equal([new("coins", "3"), new("name", "Ann")], PrefsFileReader.Read(store.FilePath));

        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();
        // Called on the store itself, as Save returns nothing that could show the emptied file has
        // been written.
        Assert.True(store.FlushNow());
        Assert.Empty(PrefsFileReader.Read(store.FilePath));
    }
}
