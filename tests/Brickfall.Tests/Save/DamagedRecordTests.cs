using System.Numerics;
using Brickfall.Runtime;
using Brickfall.Save;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Save;

public sealed class DamagedRecordTests
{
    private const string Progress = DataUser.DataUserSaveName;
    private const string Rows3 = "[[1,0,2,0,1,0,0],[0,1,2,0,0,0,0],[0,0,2,1,0,1,0]]";

    private static string Record(string boardList = Rows3, int ballNum = 3, int coins = 24, int best = 9) =>
        $$"""{"coins":{{coins}},"bestScore":{{best}},"ballNum":{{ballNum}},"boardList":{{boardList}}}""";

    /// <summary>
    /// Key, damaged text, what the log line names, and the board rows and ball count the game then runs with: a
    /// damaged board keeps every row (its bad cells built empty, short rows filled, long rows cut) and the game in
    /// progress goes on with its balls.
    /// </summary>
    public static TheoryData<string, string, string, int, int> Damage => new()
    {
        { Progress, Record("[[1,0,2,0,1,0,0],null]"), "row 1 is null", 2, 3 },
        { Progress, Record(ballNum: 0), "ballNum 0", 3, 1 },
        { Progress, Record(ballNum: -5), "ballNum -5", 3, 1 },
        { Progress, Record(ballNum: int.MaxValue), "ballNum 2147483647", 3, 10 },
        { Progress, Record("[[]]"), "has 0 cells", 1, 3 },
        { Progress, Record("[[1,0,2]]"), "has 3 cells", 1, 3 },
        { Progress, Record("[[" + string.Join(',', Enumerable.Repeat(1, 50)) + "]]"), "has 50 cells", 1, 3 },
        { Progress, Record("[[1,0,2,0,-1,0,0]]"), "unknown code -1", 1, 3 },
        { Progress, Record("[[1,0,2,4,0,0,0]]"), "unknown code 4", 1, 3 },
        { Progress, Record("[[7,0,2,0,0,0,0]]"), "unknown code 7", 1, 3 },
        { Progress, Record("[[1,0,2,0,0,0,99]]"), "unknown code 99", 1, 3 },
        { Progress, Record("[[1,0,2,\"x\",0,0,0],[1,2,0,0,0,0,1.5]]"), "cell 3 holds \"x\"", 2, 3 },
        { Progress, Record(coins: -40), "coins -40", 3, 3 },
        { DataUser.CheckPointName, "-5", "checkpoint -5", 1, 1 },
        { DataUser.CheckPointName, "1000000", "checkpoint 1000000", 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedRecordIsKeptAsideLoggedAndTheGameRunsOn(string key, string damaged, string reason, int rows, int balls)
    {
        using var g = new GameFixture(beforeLoad: () =>
        {
            PlayerPrefs.SetString(Progress, key == Progress ? damaged : Record(boardList: "[]", ballNum: 1));
            if (key != Progress) PlayerPrefs.SetString(key, damaged);
        });

        Assert.Equal(damaged, PlayerPrefs.GetString(key + ".corrupt"));
        // A record that was repaired is a warning; a value given up (the checkpoint) an error.
        var named = g.Scope.LogAt(key == Progress ? LogLevel.Warning : LogLevel.Error)
            .Where(m => m.Contains("'" + key + "'", StringComparison.Ordinal) && m.Contains(reason, StringComparison.Ordinal));
        Assert.Single(named);
        Assert.Equal(rows, g.Board.mBoardList.Count);
        Assert.Equal(balls, g.Game.mCurrentBallsNum);
        var record = DataUser.Instance!.GetDataUser();
        Assert.True(record.coins >= 0 && record.ballNum >= 1);
        Assert.InRange(DataUser.Instance.GetCheckPoint(), 0, 9);

        // The game goes on: a turn is played to its end and the board grows by a floor.
        g.Aim(new Vector2(40, 300));
        g.RunTurnToEnd();
        Assert.Equal(rows + 1, g.Board.mBoardList.Count);
    }

    /// <summary>The board as saved, the board the game goes on with, and how many faults the one warning names.</summary>
    public static TheoryData<string, string, int> Boards => new()
    {
        { "[[1,0,2,0,1,0,0],[0,1,2,9,0,0,0]]", "[[1,0,2,0,1,0,0],[0,1,2,0,0,0,0]]", 1 },
        { "[[1,0,2],[0,1,2,0,0,0,0,3,3]]", "[[1,0,2,0,0,0,0],[0,1,2,0,0,0,0]]", 2 },
        { "[[1,4,2,0,1,0,0,1],null,[0,1,2,0,0,0,0]]", "[[1,0,2,0,1,0,0],[0,0,0,0,0,0,0],[0,1,2,0,0,0,0]]", 3 },
        { "[[1,true,2,0,1,0,0],{\"a\":1},[0,1,2,0,0,0,0]]", "[[1,0,2,0,1,0,0],[],[0,1,2,0,0,0,0]]".Replace("[]", "[0,0,0,0,0,0,0]"), 3 },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void ADamagedBoardKeepsEveryReadableRowAndCellAndNamesEachFaultInOneWarning(string saved, string kept, int faults)
    {
        using var g = new GameFixture(beforeLoad: () => PlayerPrefs.SetString(Progress, Record(saved)));

        var expected = System.Text.Json.JsonSerializer.Deserialize<List<List<int>>>(kept)!;
        Assert.Equal(expected, g.Board.mBoardList);
        Assert.Equal(3, g.Game.mCurrentBallsNum);
        Assert.Equal(Record(saved), PlayerPrefs.GetString(Progress + ".corrupt"));
        var warning = Assert.Single(g.Scope.LogAt(LogLevel.Warning), m => m.Contains("'" + Progress + "'", StringComparison.Ordinal));
        Assert.Equal(faults, warning.Split("boardList row").Length - 1);
        Assert.DoesNotContain(g.Scope.LogAt(LogLevel.Error), m => m.Contains("'" + Progress + "'", StringComparison.Ordinal));
    }

    /// <summary>A checkpoint that reads is kept whatever the state of the record beside it.</summary>
    [Theory]
    [InlineData("{\"coins\":12,")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"coins\":\"many\",\"boardList\":[[1,0,2,0,0,0,0]]}")]
    [InlineData("{\"coins\":1,\"bestScore\":0,\"ballNum\":1,\"boardList\":[[1,0,2,5,5,5,5,5]]}")]
    public void ACheckpointIsKeptWhateverBecameOfTheRecordBesideIt(string record)
    {
        using var g = new GameFixture(beforeLoad: () =>
        {
            PlayerPrefs.SetString(Progress, record);
            PlayerPrefs.SetString(DataUser.CheckPointName, "12");
        });

        Assert.False(PlayerPrefs.HasKey(DataUser.CheckPointName + ".corrupt"));
        // Either a new game started from it (which then sets it back to 0), or the saved board goes on and it waits.
        var startedFromIt = g.Board.mBoardList.Count == 12 && DataUser.Instance!.GetCheckPoint() == 0;
        Assert.True(startedFromIt || DataUser.Instance!.GetCheckPoint() == 12, $"rows {g.Board.mBoardList.Count}, checkpoint {DataUser.Instance!.GetCheckPoint()}");
        Assert.Equal(record, PlayerPrefs.GetString(Progress + ".corrupt"));
    }

    [Fact]
    public void ACheckpointTheSaveShowsWasReachedIsKept()
    {
        using var g = new GameFixture(beforeLoad: () =>
        {
            PlayerPrefs.SetString(Progress, Record(boardList: "[]", ballNum: 1, best: 30));
            PlayerPrefs.SetString(DataUser.CheckPointName, "30");
        });

        Assert.False(PlayerPrefs.HasKey(DataUser.CheckPointName + ".corrupt"));
        Assert.Equal(30, g.Board.mBoardList.Count);
        Assert.Equal(30, g.Game.mCurrentBallsNum);
    }
}

public sealed class EmptyRecordTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Theory]
    [InlineData("", "an empty text")]
    [InlineData("null", "null")]
    public void AnEmptyOrNullRecordIsLoggedOnceAndReadsAsTheDefaults(string stored, string shown)
    {
        PlayerPrefs.SetString(DataSetting.SaveName, stored);

        Assert.True(DataSetting.Instance!.GetGameMusic());
        _ = GameSaveData.Instance!.Load<DataSettingSave>(DataSetting.SaveName);

        Assert.Single(_scope.LogAt(LogLevel.Warning), m => m == "Saved data under 'DataSettingSave' is " + shown + "; defaults are used.");
    }

    [Fact]
    public void AJsonNullInTheFileReadsAsANullRecord()
    {
        PlayerPrefs.Current.Dispose();
        File.WriteAllText(_scope.PrefsFile, "{\"DataSettingSave\":null}");
        _scope.Restart();

        Assert.True(DataSetting.Instance!.GetGameSound());
        Assert.Contains(_scope.LogAt(LogLevel.Warning), m => m == "Saved data under 'DataSettingSave' is null; defaults are used.");
    }
}
