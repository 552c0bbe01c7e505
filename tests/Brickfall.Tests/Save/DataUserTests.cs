using Brickfall.Runtime;
using Brickfall.Save;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Save;

public sealed class DataUserTests : IDisposable
{
    private const string Key = DataUser.DataUserSaveName;
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private static DataUser User => DataUser.Instance!;

    private static string Stored => PlayerPrefs.GetString(Key);

    [Fact]
    public void FirstLaunchStoresTheDefaultRecordAndNoCheckpoint()
    {
        _ = User;

        Assert.Equal("""{"coins":0,"bestScore":0,"ballNum":1,"boardList":[]}""", Stored);
        Assert.Equal(0, User.GetCheckPoint());
        Assert.False(PlayerPrefs.HasKey(DataUser.CheckPointName));
    }

    [Fact]
    public void AnOlderRecordIsReadWithDefaultsAndWrittenBackWhole()
    {
        PlayerPrefs.SetString(Key, """{"coins":40,"boardList":[[0,1,0,0,2,0,0]],"retired":true}""");

        var record = User.GetDataUser();

        Assert.Equal((40, 0, 1), (record.coins, record.bestScore, record.ballNum));
        Assert.Equal("""{"coins":40,"bestScore":0,"ballNum":1,"boardList":[[0,1,0,0,2,0,0]]}""", Stored);
    }

    [Fact]
    public void A_new_game_gets_a_new_id_a_saved_board_keeps_its_own_and_one_saved_without_gets_one()
    {
        PlayerPrefs.SetString(Key, """{"coins":1,"bestScore":0,"ballNum":2,"boardList":[[0,1,0,0,0,0,0]]}""");
        var older = User.GameIdFor(resumed: true);
        Assert.NotEmpty(older);
        Assert.Equal(older, User.GameIdFor(resumed: true));

        var next = User.GameIdFor(resumed: false);
        Assert.NotEqual(older, next);
        User.SetBallNum(3);
        Assert.Equal($$"""{"coins":1,"bestScore":0,"ballNum":3,"boardList":[[0,1,0,0,0,0,0]],"gameId":"{{next}}"}""", Stored);
        Assert.Equal(next, GameSaveData.Instance!.Load<DataUserSave>(Key)!.gameId);
    }

    [Theory]
    [InlineData("AddCoin", 0, 3, 1)]
    [InlineData("AddCoins", 5, 7, 1)]
    [InlineData("ReduceCoins", 5, -3, 1)]
    [InlineData("AddBall", 0, 2, 2)]
    [InlineData("AddBalls", 4, 2, 5)]
    [InlineData("SetBallNum", 9, 2, 9)]
    public void EachChangeIsSavedBeforeItReturns(string operation, int arg, int coins, int balls)
    {
        PlayerPrefs.SetString(Key, """{"coins":2,"bestScore":0,"ballNum":1,"boardList":[]}""");
        var user = User;

        switch (operation)
        {
            case "AddCoin": user.AddCoin(); break;
            case "AddCoins": user.AddCoins(arg); break;
            case "ReduceCoins": user.ReduceCoins(arg); break;
            case "AddBall": user.AddBall(); break;
            case "AddBalls": user.AddBalls(arg); break;
            case "SetBallNum": user.SetBallNum(arg); break;
        }

        Assert.Equal($$"""{"coins":{{coins}},"bestScore":0,"ballNum":{{balls}},"boardList":[]}""", Stored);
    }

    [Theory]
    [InlineData(9, 5, 9)]
    [InlineData(3, 5, 5)]
    [InlineData(5, 5, 5)]
    public void SetBestScoreOnlyRaisesButAlwaysSaves(int best, int offered, int expected)
    {
        PlayerPrefs.SetString(Key, $$"""{"bestScore":{{best}}}""");
        var user = User;
        PlayerPrefs.SetString(Key, "stale");

        user.SetBestScore(offered);

        Assert.Equal(expected, user.GetDataUser().bestScore);
        Assert.Equal($$"""{"coins":0,"bestScore":{{expected}},"ballNum":1,"boardList":[]}""", Stored);
    }

    [Fact]
    public void ClearDataEndsTheGameButKeepsCoinsAndBestScore()
    {
        var user = User;
        var board = Enumerable.Range(0, 30).Select(_ => new List<int> { 1, 0, 0, 2, 0, 0, 0 }).ToList();
        user.AddCoins(120);
        user.SetBestScore(40);
        user.SetBallNum(17);
        user.SetBoardList(board);

        user.ClearData();

        Assert.Equal("""{"coins":120,"bestScore":40,"ballNum":1,"boardList":[]}""", Stored);
        // Emptied in place: the board that handed the list over sees it empty too.
        Assert.Empty(board);
        Assert.Same(board, user.GetDataUser().boardList);
    }

    [Fact]
    public void TheRecordSharesTheBoardsListSoCellChangesGoOutWithTheNextSave()
    {
        var user = User;
        var board = new List<List<int>> { new() { 1, 0, 0, 2, 0, 0, 0 } };
        user.SetBoardList(board);
        Assert.Equal("""{"coins":0,"bestScore":0,"ballNum":1,"boardList":[[1,0,0,2,0,0,0]]}""", Stored);

        board[0][0] = 0;
        board.Add([0, 1, 1, 0, 2, 0, 0]);
        user.SetBallNum(2);

        Assert.Same(user.GetDataUser(), user.dataUserSave);
        Assert.Equal("""{"coins":0,"bestScore":0,"ballNum":2,"boardList":[[0,0,0,2,0,0,0],[0,1,1,0,2,0,0]]}""", Stored);
    }

    [Fact]
    public void CheckpointIsABareIntegerThatSurvivesARestart()
    {
        User.SetBestScore(7);
        User.SetCheckPoint(7);
        Assert.Equal("7", PlayerPrefs.GetString(DataUser.CheckPointName));

        _scope.Restart();

        Assert.Equal(7, User.GetCheckPoint());
        User.SetCheckPoint(0);
        Assert.Equal(0, User.GetCheckPoint());
    }

    [Fact]
    public void ProgressSurvivesARestart()
    {
        User.AddCoins(3);
        User.SetBoardList([[0, 0, 1, 0, 0, 2, 0]]);

        _scope.Restart();

        var record = User.GetDataUser();
        Assert.Equal(3, record.coins);
        Assert.Equal([0, 0, 1, 0, 0, 2, 0], Assert.Single(record.boardList));
    }

    [Theory]
    [InlineData("{\"coins\":12,")]
    [InlineData("""{"coins":"twelve"}""")]
    [InlineData("""[{"coins":12}]""")]
    public void AnUnreadableRecordIsKeptAsideBeforeTheDefaultsAreSaved(string broken)
    {
        PlayerPrefs.SetString(Key + ".corrupt", "an older copy");
        PlayerPrefs.SetString(Key, broken);

        var record = User.GetDataUser();

        Assert.Equal((0, 1), (record.coins, record.ballNum));
        Assert.Equal("""{"coins":0,"bestScore":0,"ballNum":1,"boardList":[]}""", Stored);
        Assert.Equal(broken, PlayerPrefs.GetString(Key + ".corrupt.1"));
        Assert.Equal("an older copy", PlayerPrefs.GetString(Key + ".corrupt"));
        // Given up whole (an error), or read as far as it reads (a warning).
        Assert.Contains(_scope.LogAt(LogLevel.Error).Concat(_scope.LogAt(LogLevel.Warning)), m => m.Contains("'" + Key + "'", StringComparison.Ordinal));
    }

    [Fact]
    public void AnUnreadableCheckpointReadsAsZeroAndIsKeptAside()
    {
        PlayerPrefs.SetString(DataUser.CheckPointName, "seven");

        Assert.Equal(0, User.GetCheckPoint());
        Assert.Equal("seven", PlayerPrefs.GetString(DataUser.CheckPointName + ".corrupt"));
        Assert.Contains(_scope.LogAt(LogLevel.Error), m => m.Contains("'CheckPoint'", StringComparison.Ordinal));
    }
}
