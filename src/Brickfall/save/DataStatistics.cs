using Brickfall.Runtime;

namespace Brickfall.Save;

/// <summary>Saved counters of games played and won.</summary>
public sealed class DataStatistics : Singleton<DataStatistics>
{
    public const string keyData = "DataStatistics";

    private DataStatisticsSave _data = new();

    public int playTimes => _data.playtimes;

    public int winTimes => _data.wintimes;

    public bool isRated => _data.isRated;

    protected override void Awake() => InitData();

    private void InitData()
    {
        var store = GameSaveData.Instance;
        DataStatisticsSave? loaded = null;
        try
        {
            loaded = store?.Load<DataStatisticsSave>(keyData);
        }
        catch (Exception e)
        {
            Debug.LogError("InitData exception = " + e.Message);
            store?.KeepAside(keyData);
        }

        if (loaded is not null)
        {
            _data = loaded;
            if (_data.playtimes >= 0 && _data.wintimes >= 0) return;
            store?.KeepAside(keyData, "playtimes " + _data.playtimes + ", wintimes " + _data.wintimes + ": a count cannot be negative");
            _data.playtimes = Math.Max(0, _data.playtimes);
            _data.wintimes = Math.Max(0, _data.wintimes);
        }
        Save();
    }

    /// <summary>Counts a fresh game; resuming a saved board is not one.</summary>
    public void StartBattle()
    {
        _data.playtimes = Counter.Add(_data.playtimes, 1);
        Save();
    }

    public void WinBattle()
    {
        _data.wintimes = Counter.Add(_data.wintimes, 1);
        Save();
    }

    public void SetRated()
    {
        _data.isRated = true;
        Save();
    }

    public bool IsFirstPlay() => _data.playtimes == 0;

    public bool IsFirstWin() => _data.wintimes == 1;

    private void Save() => GameSaveData.Instance?.Save(keyData, _data);
}
