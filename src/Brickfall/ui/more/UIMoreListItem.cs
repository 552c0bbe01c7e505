using System.Globalization;
using System.Numerics;
using Brickfall.Ads;
using Brickfall.Promo;
using Brickfall.Runtime;
using Tavrik;

namespace Brickfall.UI;

/// <summary>One game of the More list: its icon and texts, and one button that installs it or collects its coins.</summary>
public class UIMoreListItem : Component
{
    public const string Template = "Prefabs/UIMoreListItem";
    public const int APP_STATE_NOT_INTALL = AdRewardSave.APP_STATE_NOT_INTALL;
    public const int APP_STATE_INSTALLED = AdRewardSave.APP_STATE_INSTALLED;
    public const int APP_STATE_REWARED = AdRewardSave.APP_STATE_REWARED;

    public Button? mBtn;
    public RawImage? mImg;
    public Text? mTitle;
    public Text? mDesc;
    public Text? mRewardDownload;
    public Text? mRewardColect;
    public GameObject? mBtnDownload;
    public GameObject? mBtnCollect;
    public UIMore? uiMore;
    public int mRate;
    /// <summary>The app's record: the same object the board holds.</summary>
    public AdRewardSave? mRewardsave;

    private bool _clickAttached;
    private bool _shownReported;

    public static UIMoreListItem? Create(UIMore uiMore, Transform parent, AdRewardSave rewardsave)
    {
        var templates = Engine.Current.Templates;
        if (!templates.Contains(Template))
        {
            Debug.LogError("UIMoreListItem.Create: no template at " + Template);
            return null;
        }
        var go = templates.Instantiate(Template, parent);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalScale = Vector3.One;
        var item = go.GetComponent<UIMoreListItem>();
        if (item is null) return null;
        item.uiMore = uiMore;
        item.mRewardsave = rewardsave;
        Debug.Log("UIMoreListItem Create rewardsave: " + rewardsave.icon);
        return item;
    }

    public void ShowState()
    {
        if (mRewardsave is not { } record) return;
        if (record.icon.Length > 0 && mImg is not null)
        {
            var runner = GameObject.ActiveInHierarchy ? (Component)this : uiMore;
            if (runner.IsAlive()) runner.StartCoroutine(Utils.SetTexture(mImg, record.icon));
        }
        if (!_clickAttached && mBtn is not null)
        {
            mBtn.OnClick.AddListener(OnClick);
            _clickAttached = true;
        }
        if (mTitle is not null) mTitle.Content = record.title;
        if (mDesc is not null) mDesc.Content = record.desc;
        var reward = "+" + ShownReward.ToString(CultureInfo.InvariantCulture);
        if (mRewardDownload is not null) mRewardDownload.Content = reward;
        if (mRewardColect is not null) mRewardColect.Content = reward;
        var notInstalled = record.state == APP_STATE_NOT_INTALL;
        if (!_shownReported)
        {
            _shownReported = true;
            AdSdk.Instance?.ReportPromoShown(record.appId);
        }
        mBtnDownload?.SetActive(notInstalled);
        mBtnCollect?.SetActive(!notInstalled);
    }

    public void RefreshState() => ShowState();

    /// <summary>The coins the item's buttons show and collecting pays: the app's reward times the list's rate (0 counts as 1).</summary>
    public int ShownReward => (mRewardsave?.reward ?? 0) * Math.Max(1, mRate);

    public void SetRate(int rate) => mRate = rate;

    public int GetPriority() => mRewardsave?.reward ?? 0;

    private void OnClick()
    {
        if (mRewardsave is not { } record) return;
        var board = AdRewardBoard.Instance;
        string eventName;
        if (record.state == APP_STATE_NOT_INTALL)
        {
            board?.OpenMarket(record.appId, record.url);
            eventName = "UmengMorePlayNowEvent";
        }
        else
        {
            // The rewarded state goes into the same write as the coins the broadcast credits.
            board?.PrepareRewardGot(record.appId);
            Engine.Current.Events.Broadcast(AdSdk.MESSAGE_REWARDED_DOWNLOAD_COMPLETE, ShownReward);
            board?.SetRewardGot(record.appId);
            AdSdk.Instance?.ReportPromoCollected(record.appId, record.reward * mRate);
            uiMore?.RemoveItem(this);
            Destroy(GameObject);
            eventName = "UmengMoreGetGiftEvent";
        }
        AdSdk.Instance?.UmengOnEvent(eventName, record.appId);
    }
}
