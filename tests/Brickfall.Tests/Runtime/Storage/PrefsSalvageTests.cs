/*
 * Damages single spots in an otherwise whole prefs.json and checks that the loss stays within the
 * record that was hit. File3 builds a file of three records and WithBytes puts raw bytes into it
 * that no C# string could carry. A damaged value or name is kept under a key ending in .corrupt,
 * and the other records keep their values. Stray bytes between records and duplicate keys only
 * lead to a warning, while a path that cannot be read at all makes the constructor throw.
 */
using System.Text;
using Brickfall.Runtime;

namespace Brickfall.Tests.Runtime.Storage;

public sealed class PrefsSalvageTests : IDisposable
{
    /// <summary>
    /// Already escaped for use inside a JSON string, so the tests turn \" into " before they
    /// compare it with what the store returns.
    /// </summary>
    private const string Progress = """{\"coins\":24,\"bestScore\":90,\"ballNum\":12,\"boardList\":[[1,0,2,0,0,0,0]]}""";
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    private string PrefsPath => _dir.File("prefs.json");

    /// <summary>
    /// The settings record sits in the middle, so CheckPoint shows whether reading goes on after
    /// the damage.
    /// </summary>
    private static byte[] File3(string settings) =>
        Encoding.UTF8.GetBytes("{\"DataUserSave\":\"" + Progress + "\",\"DataSettingSave\":\"" + settings + "\",\"CheckPoint\":\"3\"}");

    /// <summary>
    /// Replaces the first occurrence of the marker, which must be present. The index counts
    /// characters but is used as a byte offset, so everything before the marker has to be ASCII.
    /// </summary>
    private static byte[] WithBytes(byte[] content, string marker, params byte[] bytes)
    {
        var at = Encoding.UTF8.GetString(content).IndexOf(marker, StringComparison.Ordinal);
        return [.. content[..at], .. bytes, .. content[(at + marker.Length)..]];
    }

    /// <summary>Damage inside the one record: the file with it, and how the set-aside text starts.</summary>
    public static TheoryData<byte[], string> DamagedRecord => new()
    {
        { File3("{\\\"sound\\\":\\\"\\ud800\\\",\\\"music\\\":true}"), "{\\\"sound\\\":\\\"\\ud800" },
        { WithBytes(File3("{\\\"sound\\\":true,XX\\\"music\\\":true}"), "XX", 0xC3, 0x28), "{\\\"sound\\\":true," },
        { WithBytes(File3("XX{\\\"sound\\\":true}"), "XX", 0xFF, 0xFE), "\uFFFD\uFFFD{" },
    };

    /// <summary>
    /// The three cases are an escaped surrogate without its partner, a two-byte sequence with a
    /// wrong second byte, and two bytes that UTF-8 never uses.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedRecord))]
    public void ADamagedRecordGoesAsideAndEveryOtherRecordKeepsItsValue(byte[] content, string asideStart)
    {
        File.WriteAllBytes(PrefsPath, content);
        using var capture = new LogCapture();

        using (var store = new PreferencesStore(_dir.Path))
        {
            // DataSettingSave is gone under its own name, and its text comes last although the
            // record stood in the middle.
            Assert.Equal(["DataUserSave", "CheckPoint", "DataSettingSave.corrupt"], store.Keys);
            Assert.Equal(Progress.Replace("\\\"", "\""), store.GetString("DataUserSave"));
            Assert.Equal(3, store.GetInt("CheckPoint"));
            Assert.StartsWith(asideStart.Replace("\\\"", "\""), store.GetString("DataSettingSave.corrupt"), StringComparison.Ordinal);
        }

        // The rest of the file could be read, so no copy of the whole file is made.
        Assert.Empty(Directory.GetFiles(_dir.Path, "prefs.json.corrupt-*"));
        Assert.Contains(capture.About("'DataSettingSave'"), m => m.Level == LogLevel.Error && m.Message.Contains("'DataSettingSave.corrupt'", StringComparison.Ordinal));
        // Written back at once: the damage is gone from the file and the set-aside text is in it.
        Assert.Equal(["DataUserSave", "CheckPoint", "DataSettingSave.corrupt"], PrefsFileReader.Read(PrefsPath).Select(e => e.Key));
    }

    [Fact]
    public void BytesThatAreNotUtf8BetweenRecordsCostNothingButAreReported()
    {
        // The bytes go after the comma and before the next name, so they belong to no record and
        // all three keys keep their names.
        var content = WithBytes(File3("{}"), ",\"CheckPoint\"", [(byte)',', 0xFF, 0xFE, .. "\"CheckPoint\""u8]);
        File.WriteAllBytes(PrefsPath, content);
        using var capture = new LogCapture();

        using var store = new PreferencesStore(_dir.Path);

        Assert.Equal(["DataUserSave", "DataSettingSave", "CheckPoint"], store.Keys);
        Assert.Contains(capture.About(PrefsPath), m => m.Level == LogLevel.Warning && m.Message.Contains("not UTF-8", StringComparison.Ordinal));
    }

    [Fact]
    public void ANameThatIsNotUtf8IsKeptAsideUnderWhatCanBeReadOfIt()
    {
        // The bad byte is the first of the name: it reads as U+FFFD, followed by x and the
        // .corrupt ending. The value itself is intact and is kept as "1".
        File.WriteAllBytes(PrefsPath, [.. "{\"coins\":\"4\",\""u8, 0xFF, .. "x\":\"1\"}"u8]);

        using var store = new PreferencesStore(_dir.Path);

        Assert.Equal(["coins", "\uFFFDx.corrupt"], store.Keys);
        Assert.Equal("1", store.GetString("\uFFFDx.corrupt"));
    }

    [Fact]
    public void ADuplicateKeyIsLoggedAndTheLastValueIsUsed()
    {
        File.WriteAllText(PrefsPath, "{\"coins\":\"4\",\"best\":\"9\",\"coins\":\"5\"}");
        using var capture = new LogCapture();

        using var store = new PreferencesStore(_dir.Path);

        // The later 5 replaces the 4, and best, which stands between the two, is not disturbed.
        Assert.Equal(5, store.GetInt("coins"));
        Assert.Equal(9, store.GetInt("best"));
        Assert.Contains(capture.About("'coins'"), m => m.Level == LogLevel.Warning && m.Message.Contains("more than once", StringComparison.Ordinal));
    }

    [Fact]
    public void AFileThatExistsButCannotBeReadIsNeverReplaced()
    {
        // A folder where the file should be cannot be read by anyone, root included.
        Directory.CreateDirectory(PrefsPath);
        File.WriteAllText(Path.Combine(PrefsPath, "inside"), "x");

        // Starting empty here would let the next save replace data that may still be there, so
        // opening fails instead.
        var error = Assert.Throws<PrefsUnreadableException>(() => new PreferencesStore(_dir.Path));

        Assert.Contains(PrefsPath, error.Message, StringComparison.Ordinal);
        Assert.Equal("x", File.ReadAllText(Path.Combine(PrefsPath, "inside")));
        Assert.Empty(Directory.GetFiles(_dir.Path, "prefs.json.corrupt-*"));
    }
}
