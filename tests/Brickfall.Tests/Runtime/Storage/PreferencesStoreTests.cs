/*
 * Covers the everyday contract of PreferencesStore: typed reads and writes, key order, deletion,
 * and when changes reach prefs.json. Each test works in its own temporary folder, and most close
 * the store and then look at the file, either through a second store or through PrefsFileReader,
 * which does not depend on the store's own parsing. Changes are visible to reads at once but reach
 * the disk only by Flush, FlushNow or Dispose. Tests that read the file after a using block
 * therefore rely on Dispose to save.
 */
using System.Globalization;
using System.Text;
using Brickfall.Runtime;

namespace Brickfall.Tests.Runtime.Storage;

public sealed class PreferencesStoreTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void SavedValuesAreThereAfterReopening()
    {
        using (var store = new PreferencesStore(_dir.Path))
        {
            store.SetString("name", "Ann");
            store.SetInt("best", 120);
            store.SetInt("debt", -3);
            Assert.True(store.FlushNow());
        }

        using var reopened = new PreferencesStore(_dir.Path);
        // Keys come back in the order they were first set, not sorted.
        Assert.Equal(["name", "best", "debt"], reopened.Keys);
        Assert.Equal("Ann", reopened.GetString("name"));
        Assert.Equal(120, reopened.GetInt("best"));
        Assert.Equal(-3, reopened.GetInt("debt"));
    }

    [Fact]
    public void FileIsOneCompactObjectWhoseValuesAreStrings()
    {
        using (var store = new PreferencesStore(_dir.Path))
        {
            store.SetString("name", "Ann");
            store.SetInt("best", 120);
            store.SetString("save", "{\"coins\":0}");
        }

        string text = File.ReadAllText(_dir.File("prefs.json"), Encoding.UTF8);
        // The number is written as the string "120", and JSON held as a value is escaped text, not
        // a nested object.
        Assert.Equal("{\"name\":\"Ann\",\"best\":\"120\",\"save\":\"{\\\"coins\\\":0}\"}", text);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"coins\":0,\"balls\":[1,2]}")]
    [InlineData("two\nlines\ttab")]
    [InlineData("ünïcödé ✓ 🧱")]
    [InlineData("<>&'\"\\/")]
    [InlineData("  padded  ")]
    public void AnyStringSurvivesTheFileAsAJsonString(string value)
    {
        using (var store = new PreferencesStore(_dir.Path))
        {
            store.SetString("k", value);
        }

        // Read the raw file as well as the store: a matching mistake in the store's writing and
        // reading would cancel out in a round trip.
        Assert.Equal([new("k", value)], PrefsFileReader.Read(_dir.File("prefs.json")));
        using var reopened = new PreferencesStore(_dir.Path);
        Assert.Equal(value, reopened.GetString("k"));
    }

    [Fact]
    public void KeysKeepInsertionOrderInMemoryAndInTheFile()
    {
        using (var store = new PreferencesStore(_dir.Path))
        {
            store.SetString("c", "1");
            store.SetString("a", "2");
            store.SetString("b", "3");
            // Setting an existing key keeps its place, while deleting a key and setting it again
            // moves it to the end: c, a, b becomes c, b, a.
            store.SetString("c", "changed");
            store.DeleteKey("a");
            store.SetString("a", "back");
            Assert.Equal(["c", "b", "a"], store.Keys);
        }

        Assert.Equal(["c", "b", "a"], PrefsFileReader.Read(_dir.File("prefs.json")).Select(e => e.Key));
        using var reopened = new PreferencesStore(_dir.Path);
        Assert.Equal(["c", "b", "a"], reopened.Keys);
        Assert.Equal("changed", reopened.GetString("c"));
    }

    /// <summary>
    /// A leading sign is accepted, but spaces, fractions, thousands separators and empty text give
    /// the fallback. So does 99999999999, which is above int.MaxValue (2147483647): it is neither
    /// clamped nor wrapped, and nothing is thrown.
    /// </summary>
    [Theory]
    [InlineData("42", 7, 42)]
    [InlineData("-2147483648", 7, int.MinValue)]
    [InlineData("+5", 7, 5)]
    [InlineData("abc", 7, 7)]
    [InlineData("", 7, 7)]
    [InlineData("4.5", 7, 7)]
    [InlineData("1,000", 7, 7)]
    [InlineData("99999999999", 7, 7)]
    [InlineData(" 3", 7, 7)]
    public void GetIntReadsDecimalTextAndFallsBackOtherwise(string stored, int fallback, int expected)
    {
        using var store = new PreferencesStore(_dir.Path);
        store.SetString("n", stored);
        Assert.Equal(expected, store.GetInt("n", fallback));
    }

    [Fact]
    public void MissingKeysGiveTheDefaults()
    {
        using var store = new PreferencesStore(_dir.Path);
        Assert.False(store.HasKey("nope"));
        Assert.Equal("", store.GetString("nope"));
        Assert.Equal("dflt", store.GetString("nope", "dflt"));
        Assert.Equal(0, store.GetInt("nope"));
        Assert.Equal(9, store.GetInt("nope", 9));
    }

    [Fact]
    public void SetIntWritesPlainDecimalWhateverTheCulture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // Swedish formats negatives with U+2212, which other tools would not read as a number.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("sv-SE");
            using var store = new PreferencesStore(_dir.Path);
            store.SetInt("n", -1234567);
            Assert.Equal("-1234567", store.GetString("n"));
            Assert.Equal(-1234567, store.GetInt("n"));
        }
        finally
        {
            // The culture belongs to the thread, which may go on to run other tests.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void DeletionsArePersisted()
    {
        using (var store = new PreferencesStore(_dir.Path))
        {
            store.SetString("a", "1");
            store.SetString("b", "2");
            store.SetString("c", "3");
            Assert.True(store.DeleteKey("b"));
            // DeleteKey returns whether the key was there, so the second call gives false and does
            // not throw.
            Assert.False(store.DeleteKey("b"));
            Assert.False(store.HasKey("b"));
        }

        using (var store = new PreferencesStore(_dir.Path))
        {
            Assert.Equal(["a", "c"], store.Keys);
            // Emptying the store counts as a change: Dispose must write an object with no
            // properties over the two saved records.
            store.DeleteAll();
            Assert.Empty(store.Keys);
        }

        Assert.Empty(PrefsFileReader.Read(_dir.File("prefs.json")));
    }

    [Fact]
    public void MissingFileIsAnEmptyStoreAndNothingIsWrittenUntilSomethingChanges()
    {
        using var capture = new LogCapture();
        using var store = new PreferencesStore(_dir.Path);
        Assert.Empty(store.Keys);
        // With nothing to write, FlushNow still reports success, and it must not create a file.
        Assert.True(store.FlushNow());
        Assert.False(File.Exists(_dir.File("prefs.json")));
        Assert.Empty(capture.About(_dir.Path));
    }

    [Fact]
    public void DirectoryIsCreatedWhenMissing()
    {
        // Neither "a" nor "b" exists, so more than one level has to be created.
        string nested = Path.Combine(_dir.Path, "a", "b");
        using (var store = new PreferencesStore(nested))
        {
            store.SetString("k", "v");
        }

        Assert.Equal([new("k", "v")], PrefsFileReader.Read(Path.Combine(nested, "prefs.json")));
    }

    [Fact]
    public void ReadsSeeChangesAtOnceAndDisposeSavesWhatWasNeverFlushed()
    {
        using (var store = new PreferencesStore(_dir.Path))
        {
            store.SetInt("coins", 5);
            Assert.Equal(5, store.GetInt("coins"));
            // Setting a value alone does not touch the disk; here the file first appears when
            // Dispose runs.
            Assert.False(File.Exists(_dir.File("prefs.json")));
        }

        Assert.Equal([new("coins", "5")], PrefsFileReader.Read(_dir.File("prefs.json")));
    }

    [Fact]
    public void BurstOfFlushesEndsWithTheNewestValuesOnDisk()
    {
        using var store = new PreferencesStore(_dir.Path);
        // Flush does not wait for the disk, so later values can arrive while an earlier save is
        // still being written. Both values change on each pass, so a stale save on disk would
        // show.
        for (int i = 1; i <= 2000; i++)
        {
            store.SetInt("coins", i);
            store.SetString("row", new string('r', i % 97));
            store.Flush();
        }

        // Waits until the newest values are on disk. The last row is 60 characters long, as 2000 %
        // 97 = 60, and the temp file must be gone by then.
        Assert.True(store.FlushNow());
        Assert.Equal([new("coins", "2000"), new("row", new string('r', 2000 % 97))], PrefsFileReader.Read(_dir.File("prefs.json")));
        Assert.False(File.Exists(_dir.File("prefs.json.tmp")));
    }

    [Fact]
    public void ChangesAfterDisposeThrowButReadsStillWork()
    {
        var store = new PreferencesStore(_dir.Path);
        store.SetString("k", "v");
        store.Dispose();
        // A second Dispose must do nothing and not throw.
        store.Dispose();

        Assert.Equal("v", store.GetString("k"));
        Assert.Throws<ObjectDisposedException>(() => store.SetString("k", "w"));
        Assert.Throws<ObjectDisposedException>(() => store.DeleteKey("k"));
        Assert.Throws<ObjectDisposedException>(store.Flush);
    }

    [Fact]
    public void FailedSaveIsReportedOnceAndRetriedOnTheNextFlush()
    {
        using var capture = new LogCapture();
        using var store = new PreferencesStore(_dir.Path);
        // The folder goes after the store has opened, because opening would create it again. With
        // no folder, both saves below must fail.
        Directory.Delete(_dir.Path, recursive: true);

        store.SetInt("coins", 1);
        Assert.False(store.FlushNow());
        store.SetInt("coins", 2);
        Assert.False(store.FlushNow());
        // Two saves failed, but only one error is logged, so a lasting fault does not fill the
        // log.
        Assert.Single(capture.About(_dir.Path), m => m.Level == LogLevel.Error);

        Directory.CreateDirectory(_dir.Path);
        // Nothing was set since the failed save, so this succeeds with the value 2 only if the
        // store still counts it as unsaved.
        Assert.True(store.FlushNow());
        Assert.Equal([new("coins", "2")], PrefsFileReader.Read(_dir.File("prefs.json")));
    }
}
