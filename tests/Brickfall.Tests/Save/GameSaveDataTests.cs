using System.Text.Json;
using Brickfall.Runtime;
using Brickfall.Save;
using Brickfall.Tests.Runtime.Storage;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Save;

public sealed class GameSaveDataTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private static GameSaveData Store => GameSaveData.Instance!;

    public static TheoryData<object, string> SavedTexts => new()
    {
        { new DataUserSave(), """{"coins":0,"bestScore":0,"ballNum":1,"boardList":[]}""" },
        {
            new DataUserSave { coins = 12, bestScore = 30, ballNum = 4, boardList = [[1, 0, 2, 0, 0, 0, 0], [0, 3, 1, 1, 5, 2, 6]] },
            """{"coins":12,"bestScore":30,"ballNum":4,"boardList":[[1,0,2,0,0,0,0],[0,3,1,1,5,2,6]]}"""
        },
        { new DataUserSave { ballNum = 2, boardList = [[1, 0, 0, 0, 0, 0, 0]], gameId = "g7" }, """{"coins":0,"bestScore":0,"ballNum":2,"boardList":[[1,0,0,0,0,0,0]],"gameId":"g7"}""" },
        { new DataSettingSave(), """{"sound":true,"music":true,"trajectory":true}""" },
        { new DataStatisticsSave(), """{"isRated":false,"playtimes":0,"wintimes":0}""" },
        { new GDPRConfirm(), """{"firstShow":true,"agree":true}""" },
        { new SaveFixtureRecord(), """{"inherited":4,"zeta":1,"text":"a\"b\\c","none":null,"flag":false,"nested":{"y":7,"x":8},"alpha":[2,3]}""" },
        { 7, "7" },
        { -3, "-3" },
        { true, "true" },
        { "hi \"you\"\n\u00e9", "\"hi \\\"you\\\"\\n\u00e9\"" },
    };

    [Theory]
    [MemberData(nameof(SavedTexts))]
    public void SaveWritesCompactJsonOfPublicFieldsInDeclarationOrder(object value, string expected)
    {
        Store.Save("K", value);

        Assert.Equal(expected, PlayerPrefs.GetString("K"));
        Assert.Equal(expected, Store.GetData("K"));
    }

    [Fact]
    public void SavedTextReachesTheFileWithoutAnotherFlush()
    {
        Store.Save(DataUser.CheckPointName, 7);

        // Only a flush hands values to the writer; waiting for the file is not a timing check.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!File.Exists(_scope.PrefsFile) || !PrefsFileReader.Read(_scope.PrefsFile).Contains(new("CheckPoint", "7")))
        {
            Assert.True(DateTime.UtcNow < deadline, "the saved value never reached prefs.json");
            Thread.Sleep(5);
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void MissingOrEmptyTextLoadsAsTheEmptyValue(string? stored)
    {
        if (stored is not null) PlayerPrefs.SetString("K", stored);

        Assert.Equal(0, Store.Load<int>("K"));
        Assert.Null(Store.Load<DataUserSave>("K"));
        Assert.Null(Store.Load<List<List<int>>>("K"));
        Assert.Equal(stored is not null, Store.Exist("K"));
        Assert.Equal("", Store.GetData("K"));
    }

    [Theory]
    [InlineData("""{"coins":5}""", 5, 0, 1, 0)]
    [InlineData("""{"coins":5,"bestScore":9,"boardList":[[1,0,0,0,0,0,2]]}""", 5, 9, 1, 1)]
    [InlineData("""{"unknown":[1,2],"ballNum":3,"more":{"a":1}}""", 0, 0, 3, 0)]
    [InlineData("{}", 0, 0, 1, 0)]
    public void MembersMissingFromOlderSavesKeepTheirDefaults(string stored, int coins, int best, int balls, int rows)
    {
        PlayerPrefs.SetString("K", stored);

        var record = Store.Load<DataUserSave>("K")!;

        Assert.Equal((coins, best, balls, rows), (record.coins, record.bestScore, record.ballNum, record.boardList.Count));
    }

    [Fact]
    public void EveryLoadBuildsANewObject()
    {
        Store.Save("K", new DataUserSave { coins = 2 });

        var first = Store.Load<DataUserSave>("K")!;
        first.coins = 99;
        var second = Store.Load<DataUserSave>("K")!;

        Assert.NotSame(first, second);
        Assert.Equal(2, second.coins);
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("""{"coins":"many"}""")]
    [InlineData("[1,2]")]
    public void LoadOfUnreadableTextThrowsAndLeavesTheEntry(string stored)
    {
        PlayerPrefs.SetString("K", stored);

        Assert.ThrowsAny<JsonException>(() => Store.Load<DataUserSave>("K"));
        Assert.Equal(stored, PlayerPrefs.GetString("K"));
    }

    [Theory]
    [InlineData(0, "K.corrupt")]
    [InlineData(1, "K.corrupt.1")]
    [InlineData(3, "K.corrupt.3")]
    public void KeepAsideNeverOverwritesAnOlderCopy(int olderCopies, string expectedKey)
    {
        var older = new List<string>();
        for (var n = 0; n < olderCopies; n++)
        {
            var key = n == 0 ? "K.corrupt" : "K.corrupt." + n;
            PlayerPrefs.SetString(key, "older " + n);
            older.Add(key);
        }
        PlayerPrefs.SetString("K", "{broken");

        var aside = Store.KeepAside("K");

        Assert.Equal(expectedKey, aside);
        Assert.Equal("{broken", PlayerPrefs.GetString(expectedKey));
        Assert.False(PlayerPrefs.HasKey("K"));
        for (var n = 0; n < older.Count; n++) Assert.Equal("older " + n, PlayerPrefs.GetString(older[n]));
        var error = Assert.Single(_scope.LogAt(LogLevel.Error));
        Assert.Contains("'K'", error, StringComparison.Ordinal);
        Assert.Contains("'" + expectedKey + "'", error, StringComparison.Ordinal);
    }

    [Fact]
    public void LoadReadableMovesUnreadableTextAsideAndReturnsTheEmptyValue()
    {
        PlayerPrefs.SetString("K", "oops");

        Assert.Equal(0, Store.LoadReadable<int>("K"));
        Assert.Equal("oops", PlayerPrefs.GetString("K.corrupt"));
        // A later read finds no key, so the same text is not copied aside again.
        Assert.Equal(0, Store.LoadReadable<int>("K"));
        Assert.False(PlayerPrefs.HasKey("K.corrupt.1"));
    }
}
