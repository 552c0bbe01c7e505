namespace Brickfall.Save;

/// <summary>The saved sound, music and aiming-guide switches.</summary>
public sealed class DataSetting : Singleton<DataSetting>
{
    public const string SaveName = "DataSettingSave";

    private DataSettingSave _data = new();

    protected override void Awake()
    {
        var loaded = GameSaveData.Instance?.LoadReadable<DataSettingSave>(SaveName);
        if (loaded is not null)
        {
            _data = loaded;
            return;
        }
        Save();
    }

    public bool GetGameSound() => _data.sound;

    public bool GetGameMusic() => _data.music;

    public bool GetTrajectoryGuide() => _data.trajectory;

    public void SetTrajectoryGuide(bool isOn)
    {
        _data.trajectory = isOn;
        Save();
    }

    public void SetGameSound(bool soun)
    {
        _data.sound = soun;
        Save();
    }

    public void SetGameMusic(bool mus)
    {
        _data.music = mus;
        Save();
    }

    private void Save() => GameSaveData.Instance?.Save(SaveName, _data);
}
