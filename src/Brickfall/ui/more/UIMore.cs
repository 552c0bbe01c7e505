using System.Collections;
using Brickfall.Ads;
using Brickfall.Promo;
using Brickfall.Runtime;

namespace Brickfall.UI;

/// <summary>The list of the maker's other games: install one to earn its coins, then collect them here.</summary>
public class UIMore : UIFloatDialog
{
    /// <summary>The container of the list items; set in the template.</summary>
    public Transform? mParent;

    /// <summary>Multiplier of the shown rewards; set in the template, 0 counts as 1.</summary>
    public int rewardRate;

    public List<UIMoreListItem> moreItemList = new();

    private const int ItemsPerFrame = 3;

    public override void BeforeShow()
    {
        AdSdk.Instance?.HideBanner();
        StartCoroutine(AsyncLoadItem());
    }

    private IEnumerator AsyncLoadItem()
    {
        if (rewardRate == 0) rewardRate = 1;
        var list = AdRewardBoard.Instance?.GetAdRewardList() ?? new List<AdRewardSave>();
        Debug.Log("rewardsavelist count: " + list.Count);
        for (var i = 0; i < list.Count; i++)
        {
            var record = list[i];
            Debug.Log("rewardsavelist " + record.appId + ", reward: " + record.reward + ", rewardRate: " + rewardRate);
            if (mParent is null) yield break;
            var item = UIMoreListItem.Create(this, mParent, record);
            if (item is null) yield break;
            item.SetRate(rewardRate);
            item.ShowState();
            moreItemList.Add(item);
            if ((i + 1) % ItemsPerFrame == 0) yield return null;
        }
    }

    public void RemoveItem(UIMoreListItem item) => moreItemList.Remove(item);

    public override void DoAfterClose()
    {
        foreach (var item in moreItemList)
            if (item.IsAlive()) Destroy(item.GameObject);
        moreItemList.Clear();
        AdSdk.Instance?.ShowBanner();
        base.DoAfterClose();
    }

    // Coming back from the store is a resume: an app installed there now offers its coins.
    protected override void OnApplicationPause(bool paused)
    {
        Debug.Log("UIMore OnResume");
        AdRewardBoard.Instance?.RefreshAllState();
        foreach (var item in moreItemList)
            if (item.IsAlive()) item.ShowState();
    }
}
