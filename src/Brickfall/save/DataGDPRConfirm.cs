namespace Brickfall.Save;

/// <summary>Whether the consent dialog still has to be shown, and the player's answer.</summary>
public sealed class DataGDPRConfirm : Singleton<DataGDPRConfirm>
{
    public const string GDPRConfirmName = "GDPRConfirm";

    private GDPRConfirm _data = new();

    protected override void Awake()
    {
        _data = GameSaveData.Instance?.LoadReadable<GDPRConfirm>(GDPRConfirmName) ?? new GDPRConfirm();
        Save();
    }

    public bool GetGDPRFirstShow() => _data.firstShow;

    public void SetGDPRFirstShow(bool first)
    {
        _data.firstShow = first;
        Save();
    }

    public bool GetGDPRAgreeState() => _data.agree;

    public void SetGDPRAgreeState(bool agree)
    {
        _data.agree = agree;
        Save();
    }

    private void Save() => GameSaveData.Instance?.Save(GDPRConfirmName, _data);
}
