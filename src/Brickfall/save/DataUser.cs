namespace Brickfall.Save;

/// <summary>Coins, best score, the game in progress and the checkpoint, kept between launches.</summary>
public sealed class DataUser : Singleton<DataUser>
{
    public const string DataUserSaveName = "DataUserSave";
    public const string CheckPointName = "CheckPoint";

    /// <summary>The live record, handed out as is.</summary>
    public DataUserSave dataUserSave = new();

    protected override void Awake() => Init();

    /// <summary>
    /// Loads the record. Damage costs only what it touched: what reads is kept (the board's bad cells built empty,
    /// its rows brought to the board's width), the original text is kept aside, and one warning names every fault.
    /// The checkpoint lives apart and is kept whatever became of the record, as long as it reads.
    /// </summary>
    public void Init()
    {
        var store = GameSaveData.Instance;
        var problems = new List<string>();
        var sound = true;
        DataUserSave? loaded = null;
        if (store is not null)
        {
            try
            {
                loaded = store.Load<DataUserSave>(DataUserSaveName);
            }
            catch (System.Text.Json.JsonException)
            {
                sound = false;
                if (ProgressSalvage.Read(store.GetData(DataUserSaveName)) is { } salvaged)
                {
                    loaded = salvaged.Record;
                    problems.AddRange(salvaged.Problems);
                }
                else
                {
                    store.KeepAside(DataUserSaveName);
                }
            }
        }
        dataUserSave = loaded ?? new DataUserSave();
        // A hand-edited save may hold "boardList":null; the rest of the game needs a list.
        dataUserSave.boardList ??= new();
        problems.AddRange(ProgressCheck.Repair(dataUserSave));
        if (problems.Count > 0)
        {
            sound = false;
            store?.KeepCopyAside(DataUserSaveName, string.Join("; ", problems));
        }
        Save();
        if (store is not null && ProgressCheck.CheckpointProblem(GetCheckPoint(), dataUserSave, sound) is { } checkpoint)
            store.KeepAside(CheckPointName, checkpoint);
    }

    private void Save() => GameSaveData.Instance?.Save(DataUserSaveName, dataUserSave);

    /// <summary>The coins changed (paid, given, spent); screens that show the count listen.</summary>
    public event Action? CoinsChanged;

    public void AddCoin() => AddCoins(1);

    public void AddCoins(int num)
    {
        dataUserSave.coins = Counter.Add(dataUserSave.coins, num);
        Save();
        CoinsChanged?.Invoke();
    }

    /// <summary>No lower bound: the caller checks the balance first.</summary>
    public void ReduceCoins(int num)
    {
        dataUserSave.coins = Counter.Subtract(dataUserSave.coins, num);
        Save();
        CoinsChanged?.Invoke();
    }

    public void SetBestScore(int score)
    {
        if (dataUserSave.bestScore < score) dataUserSave.bestScore = score;
        Save();
    }

    public void AddBall() => AddBalls(1);

    public void AddBalls(int num)
    {
        dataUserSave.ballNum = Counter.Add(dataUserSave.ballNum, num);
        Save();
    }

    public void SetBallNum(int num)
    {
        dataUserSave.ballNum = num;
        Save();
    }

    /// <summary>The record keeps <paramref name="boardList"/> itself, so later cell changes reach it directly.</summary>
    public void SetBoardList(List<List<int>> boardList)
    {
        dataUserSave.boardList = boardList;
        Save();
    }

    /// <summary>Ends the game in progress; coins and best score stay.</summary>
    public void ClearData()
    {
        dataUserSave.ballNum = 1;
        // In place: the board may still hold this list.
        dataUserSave.boardList.Clear();
        Save();
    }

    public DataUserSave GetDataUser() => dataUserSave;

    /// <summary>
    /// Names the game about to be played: a new game gets a new id, a saved board keeps its own (or gets one when it
    /// was saved without). The id goes out with the next save of the record. It comes from <see cref="Guid"/>, never
    /// from the game's random stream, so seeded play stays the same.
    /// </summary>
    public string GameIdFor(bool resumed)
    {
        if (!resumed || dataUserSave.gameId is not { Length: > 0 }) dataUserSave.gameId = Guid.NewGuid().ToString("N");
        return dataUserSave.gameId;
    }

    /// <summary>Stores the floor number of the last cleared board, or 0.</summary>
    public void SetCheckPoint(int floor) => GameSaveData.Instance?.Save(CheckPointName, floor);

    public int GetCheckPoint() => GameSaveData.Instance?.LoadReadable<int>(CheckPointName) ?? 0;
}
