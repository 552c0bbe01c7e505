/*
 * Puts damaged, unusual or left-over files in place before a PreferencesStore opens and checks
 * what it makes of them. A main file that cannot be read whole is kept under a prefs.json.corrupt-
 * name. A complete temp file is taken as the newer save and replaces the main file, whether that
 * one is intact, damaged or missing; a torn temp file is dropped. LogCapture shows what was
 * reported, and PrefsFileReader shows what was written back.
 */
using System.Text;
using Brickfall.Runtime;

namespace Brickfall.Tests.Runtime.Storage;

public sealed class PrefsRecoveryTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    private string PrefsPath => _dir.File("prefs.json");

    private string TempPath => _dir.File("prefs.json.tmp");

    /// <summary>Files that are not one whole JSON object, with the records that can still be read from them.</summary>
    public static TheoryData<byte[], string[]> UnreadableContents => new()
    {
        { Array.Empty<byte>(), [] },
        { Encoding.UTF8.GetBytes("{\"coins\":\"12\",\"best\":\"3"), ["coins=12"] },
        { Encoding.UTF8.GetBytes("{\"coins\":\"12\"}{"), ["coins=12"] },
        { Encoding.UTF8.GetBytes("not json at all"), [] },
        { Encoding.UTF8.GetBytes("[\"coins\",\"12\"]"), [] },
        { Encoding.UTF8.GetBytes("\"coins\""), [] },
        { new byte[4096], [] },
    };

    [Theory]
    [MemberData(nameof(UnreadableContents))]
    public void UnreadableFileIsKeptAsideReportedAndNotOverwritten(byte[] content, string[] readable)
    {
        File.WriteAllBytes(PrefsPath, content);
        using var capture = new LogCapture();

        using (var store = new PreferencesStore(_dir.Path))
        {
            // Records that end before the damage are still read: {"coins":"12","best":"3 gives
            // coins=12, while best has no closing quote and is left out.
            Assert.Equal(readable, store.Keys.Select(k => k + "=" + store.GetString(k)));
            store.SetInt("coins", 1);
        }

        string aside = Assert.Single(CorruptCopies());
        // The copy must match the damaged file byte for byte, as it is the only place where the
        // unread part survives.
        Assert.Equal(content, File.ReadAllBytes(aside));
        var error = Assert.Single(capture.About(PrefsPath), m => m.Level == LogLevel.Error);
        // The error has to name the copy, so that whoever reads the log can find it.
        Assert.Contains(aside, error.Message, StringComparison.Ordinal);
        // Writing is possible again after the damage: the value set above replaces a salvaged
        // coins=12, and the torn best does not return.
        Assert.Equal([new("coins", "1")], PrefsFileReader.Read(PrefsPath));
    }

    [Fact]
    public void LaterDamageNeverReplacesAnEarlierCorruptCopy()
    {
        byte[] first = Encoding.UTF8.GetBytes("{\"first");
        byte[] second = Encoding.UTF8.GetBytes("{\"second");

        File.WriteAllBytes(PrefsPath, first);
        // Opening and closing without a change is enough to set the damaged file aside.
        new PreferencesStore(_dir.Path).Dispose();
        // The second copy is made moments after the first, so its name must differ even then, or
        // the first would be overwritten.
        File.WriteAllBytes(PrefsPath, second);
        new PreferencesStore(_dir.Path).Dispose();

        var copies = CorruptCopies().Select(File.ReadAllBytes).ToList();
        Assert.Equal(2, copies.Count);
        Assert.Contains(copies, c => c.SequenceEqual(first));
        Assert.Contains(copies, c => c.SequenceEqual(second));
    }

    [Fact]
    public void CompleteTempFileReplacesAnUnreadableMainFile()
    {
        // The main file breaks off inside coins, so a 5 can only have come from the temp file.
        File.WriteAllText(PrefsPath, "{\"coins\":\"4");
        File.WriteAllText(TempPath, "{\"coins\":\"5\",\"best\":\"9\"}");
        using var capture = new LogCapture();

        using var store = new PreferencesStore(_dir.Path);

        Assert.Equal(5, store.GetInt("coins"));
        Assert.Equal(9, store.GetInt("best"));
        Assert.Single(CorruptCopies());
        // The store is still open and nothing was flushed, so opening it must itself have put the
        // recovered records in the main file.
        Assert.Equal([new("coins", "5"), new("best", "9")], PrefsFileReader.Read(PrefsPath));
        Assert.Contains(capture.About(PrefsPath), m => m.Level == LogLevel.Error);
    }

    [Fact]
    public void CompleteTempFileIsUsedWhenTheFirstSaveWasInterrupted()
    {
        // A temp file with no main file is what remains when the very first save stops before its
        // rename. No main file was damaged, so there is nothing to set aside.
        File.WriteAllText(TempPath, "{\"coins\":\"5\"}");

        using var store = new PreferencesStore(_dir.Path);

        Assert.Equal(5, store.GetInt("coins"));
        Assert.Equal([new("coins", "5")], PrefsFileReader.Read(PrefsPath));
        Assert.Empty(CorruptCopies());
    }

    [Fact]
    public void TornTempFileBesideAnIntactFileIsDiscardedAndLogged()
    {
        File.WriteAllText(PrefsPath, "{\"coins\":\"4\"}");
        // Although coins is complete in here, a torn temp file gives up none of its records: the
        // intact main file's 4 stands.
        File.WriteAllText(TempPath, "{\"coins\":\"5\",\"pay");
        using var capture = new LogCapture();

        using var store = new PreferencesStore(_dir.Path);

        Assert.Equal(4, store.GetInt("coins"));
        Assert.False(File.Exists(TempPath));
        Assert.Empty(CorruptCopies());
        var line = Assert.Single(capture.About(TempPath));
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("Discarded", line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void CompleteTempFileIsNewerThanAnIntactFileAndWins()
    {
        File.WriteAllText(PrefsPath, "{\"coins\":\"4\",\"best\":\"9\"}");
        // Both files are whole, and the temp file is written before the rename, so it is the later
        // save: 5 must win over 4.
        File.WriteAllText(TempPath, "{\"coins\":\"5\",\"best\":\"9\"}");
        using var capture = new LogCapture();

        using (var store = new PreferencesStore(_dir.Path))
        {
            Assert.Equal(5, store.GetInt("coins"));
        }

        Assert.False(File.Exists(TempPath));
        Assert.Equal([new("coins", "5"), new("best", "9")], PrefsFileReader.Read(PrefsPath));
        Assert.Empty(CorruptCopies());
        Assert.Contains(capture.About(TempPath), m => m.Level == LogLevel.Warning && m.Message.Contains("restored", StringComparison.Ordinal));
    }

    [Fact]
    public void UnreadableMainAndTornTempStartEmptyButKeepTheMainFile()
    {
        File.WriteAllText(PrefsPath, "{\"coins\":\"4");
        File.WriteAllText(TempPath, "{\"coins\":\"5");

        using var store = new PreferencesStore(_dir.Path);

        // Both files break off inside their only value, so neither yields a record.
        Assert.Empty(store.Keys);
        Assert.Equal("{\"coins\":\"4", File.ReadAllText(Assert.Single(CorruptCopies())));
        Assert.False(File.Exists(TempPath));
    }

    /// <summary>
    /// Values that are not strings are read as their JSON text, so 12 becomes "12" and the object
    /// becomes {"a":1}. The second case starts with a byte order mark, which must not count as
    /// damage.
    /// </summary>
    [Theory]
    [InlineData("{\"coins\":12,\"sound\":true,\"save\":{\"a\":1}}", "12", "true", "{\"a\":1}")]
    [InlineData("\uFEFF{\"coins\":\"12\",\"sound\":\"true\",\"save\":\"{}\"}", "12", "true", "{}")]
    public void ReadableButUnusualFilesAreAccepted(string content, string coins, string sound, string save)
    {
        // The encoding adds no byte order mark of its own, so the only one is that in the content.
        File.WriteAllText(PrefsPath, content, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));

        using var store = new PreferencesStore(_dir.Path);

        Assert.Equal(coins, store.GetString("coins"));
        Assert.Equal(sound, store.GetString("sound"));
        Assert.Equal(save, store.GetString("save"));
        Assert.Empty(CorruptCopies());
    }

    private string[] CorruptCopies() => Directory.GetFiles(_dir.Path, "prefs.json.corrupt-*");
}
