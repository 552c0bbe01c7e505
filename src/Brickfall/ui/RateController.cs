using Brickfall.Ads;
using Brickfall.Runtime;
using Brickfall.Save;

namespace Brickfall.UI;

/// <summary>Decides at each game over whether to ask for a store rating, and remembers that the player has rated.</summary>
public sealed class RateController : Singleton<RateController>
{
    public const string SaveName = "RateCtrlSaveDate";
    public const string StoreUrlPrefix = "market://details?id=";

    private RateCtrlSaveDate saveData = new();

    /// <summary>Whether the maker's own promotions may show; tests replace it.</summary>
    internal Func<bool> isShowSelfAd = () => AdSdk.Instance?.IsShowSelfAd() ?? false;
    /// <summary>The online "rate_pop" value, 0 when absent; tests replace it.</summary>
    internal Func<int> ratePopTimes = () => AdSdk.Instance?.GetRatePopTimes() ?? 0;

    public bool rated => saveData.isRated;

    /// <summary>Times the rule was consulted while rating was possible.</summary>
    public int askedRateTime => saveData.askedRateTime;

    // The default record is written only at the first change.
    protected override void Awake() => saveData = GameSaveData.Instance?.LoadReadable<RateCtrlSaveDate>(SaveName) ?? new RateCtrlSaveDate();

    /// <summary>Counts a consultation while rating is possible; true at every "rate_pop"-th one.</summary>
    public bool IsShowRate()
    {
        if (!isShowSelfAd() || saveData.isRated)
        {
            Debug.Log("RateController not allow to rate or already rated!");
            return false;
        }

        saveData.askedRateTime = Counter.Add(saveData.askedRateTime, 1);
        Save();
        var n = ratePopTimes();
        var show = n >= 1 && saveData.askedRateTime % n == 0;
        Debug.Log("RateController IsShowRate show = " + (show ? "True" : "False") + ", saveData.askedRateTime = " + saveData.askedRateTime + ", rate_pop: " + n);
        return show;
    }

    /// <summary>Records a rating; 4 or 5 stars also open the store page. Any rating ends the prompts.</summary>
    public void Rate(int star)
    {
        if (star > 3) ShowRate();
        Debug.Log("RateController Rate star = " + star);
        saveData.isRated = true;
        Save();
    }

    /// <summary>The app's own store page; the link is built from the app's fixed identifier only.</summary>
    public void ShowRate() => Application.OpenURL(StoreUrlPrefix + Application.Identifier);

    public void SetIsRated(bool isRated)
    {
        saveData.isRated = isRated;
        Save();
    }

    private void Save() => GameSaveData.Instance?.Save(SaveName, saveData);
}
