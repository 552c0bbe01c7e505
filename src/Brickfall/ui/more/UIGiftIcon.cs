using Brickfall.Ads;
using Brickfall.Promo;
using Brickfall.Runtime;
using Tavrik;

namespace Brickfall.UI;

/// <summary>
/// A small gift button on a screen. It appears once the install-reward board is ready and then opens the More
/// list, or (with <see cref="showMoreDialog"/> off) shows a random promoted app's icon and a promotion when tapped.
/// </summary>
public class UIGiftIcon : Component
{
    /// <summary>The icon's root; a child of this object, so this component keeps running while the icon is hidden.</summary>
    public GameObject? uiGiftGo;
    public RawImage? uiGift;
    public Button? uiGiftBtn;
    public bool showMoreDialog;
    public bool hasShow;

    protected override void Awake() => uiGiftGo?.SetActive(false);

    protected override void LateUpdate()
    {
        if (!hasShow && AdSdk.Instance?.IsShowRewardBoard() == true) UpdateGiftIcon();
    }

    /// <summary>A game the player has installed, or whose install reward was collected, is not promoted again.</summary>
    private static bool IsAlreadyPlayed(string appId) =>
        Utils.IsPackageInstalled(appId) || (AdRewardBoard.Instance?.IsRewardCollected(appId) ?? false);

    public void UpdateGiftIcon()
    {
        uiGiftGo?.SetActive(false);
        if (showMoreDialog)
        {
            uiGiftBtn?.OnClick.RemoveAllListeners();
            uiGiftBtn?.OnClick.AddListener(() => AdSdk.Instance?.ShowMore());
        }
        else
        {
            var icon = SelfAd.Instance?.GetRandomIcon("", true, IsAlreadyPlayed);
            if (icon is null) return;
            if (uiGift is not null) StartCoroutine(Utils.SetTexture(uiGift, icon.iconUrl));
            uiGiftBtn?.OnClick.RemoveAllListeners();
            uiGiftBtn?.OnClick.AddListener(() =>
            {
                AdSdk.Instance?.ShowSelfAd(icon);
                UpdateGiftIcon();
            });
        }
        uiGiftGo?.SetActive(true);
        hasShow = true;
    }
}
