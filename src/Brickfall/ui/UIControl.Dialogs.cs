using Brickfall.Ads;
using Brickfall.Runtime;
using Brickfall.Save;

namespace Brickfall.UI;

public partial class UIControl
{
    private const int GiftCoins = 5;

    public UIHome? uiHome;
    public UIGame? uiGame;
    public UIOption? uiOption;
    public UIContinue? uiContinue;
    public UIMore? uiMore;
    public UITipGetGift? uiGetGiftAds;
    public UITipGetGift? uiGetGiftDownloads;
    public UITipGuide? uiGuide;
    public UITipPropsGuide? uiPropsGuide;
    public UITipNoStars? uiNoStars;
    public UITipRate? uiRate;
    public UITipVideoAddHints? uiVideoAddHints;
    public UITipVideoOpen? uiVideoOpen;
    public UITipVideoUnavailable? uiVideoUnavailable;
    public UIGDPRConfirmDialog? uiGdprDialog;
    public UITipLeaveBoard? uiLeaveBoard;
    public UIDisplayOptions? uiDisplayOptions;

    private Transform? DialogParent => canvas?.Transform ?? Transform;

    /// <summary>Makes and shows the slot's dialog unless a live one holds the slot; the hooks run before and after the show call.</summary>
    private T? Open<T>(ref T? slot, string template, Action<T>? beforeShow = null, Action<T>? afterShow = null) where T : UIDialog
    {
        if (slot.IsAlive()) return null;
        var dialog = UIDialog.Create<T>(DialogParent!, template);
        if (dialog is null) return null;
        slot = dialog;
        beforeShow?.Invoke(dialog);
        dialog.Show(true);
        afterShow?.Invoke(dialog);
        return dialog;
    }

    public void ShowGDPRDialog() => Open(ref uiGdprDialog, "UIGDPRConfirmDialog");
    public void ShowOption() => Open(ref uiOption, "UIOption", d => d.SetData("option"));
    public void ShowPause() => Open(ref uiOption, "UIOption", d => d.SetData("pause"));
    public void ShowContinue() => Open(ref uiContinue, "UIContinue");
    public void ShowDisplayOptions() => Open(ref uiDisplayOptions, "UIDisplayOptions");
    public void ShowRate() => Open(ref uiRate, "UITipRate");
    public void ShowNoStars() => Open(ref uiNoStars, "UITipNoStars");
    public void ShowGuide() => Open(ref uiGuide, "UITipGuide");
    public void ShowPropsGuide(string type) => Open(ref uiPropsGuide, "UITipPropsGuide", afterShow: d => d.Init(type));
    public void ShowMore() => Open(ref uiMore, "UIMore");
    public void ShowLeaveBoard(Action onLeave) => Open(ref uiLeaveBoard, "UITipLeaveBoard", d => d.onLeave = onLeave);

    public void ShowAdsGetGift()
    {
        CloseVideoTip();
        Open(ref uiGetGiftAds, "UITipGetGift", d => d.SetGiftText(GiftCoins), _ => DataUser.Instance?.AddCoins(GiftCoins));
    }

    /// <summary>The gift tip of an install reward collected from the More list: shows and credits the coins the list showed.</summary>
    public void ShowDownloadsGetGift(int coins) =>
        Open(ref uiGetGiftDownloads, "UITipGetGift", d => d.SetGiftText(coins), _ => DataUser.Instance?.AddCoins(coins));

    /// <summary>Opens the video tip and requests the rewarded video; while a video tip is open a second request does nothing.</summary>
    public void ShowVideoOpen(Callback? finishedCallback) => Open(ref uiVideoOpen, "UITipVideoOpen", afterShow: _ =>
    {
        AdSdk.Instance?.ShowRewardedVideo(finishedCallback);
        AdSdk.Instance?.UmengOnEvent("UmengClickToWatchVideo", "True");
    });

    public void ShowVideoUnavailable() => Open(ref uiVideoUnavailable, "UITipVideoUnavailable", afterShow: _ =>
        AdSdk.Instance?.UmengOnEvent("UmengClickToWatchVideo", "False"));

    /// <summary>The end of the continue-by-video path.</summary>
    public void WatchVideoToContinue()
    {
        CloseVideoTip();
        AdSdk.Instance?.ReportContinue("video");
        uiGame?.GameContinue();
    }

    private void CloseVideoTip()
    {
        if (uiVideoOpen.IsAlive()) uiVideoOpen.Close(false);
    }
}
