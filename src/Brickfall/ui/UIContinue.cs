using Brickfall.Ads;
using Brickfall.Runtime;
using Brickfall.Save;

namespace Brickfall.UI;

/// <summary>The dialog at game over: continue for 30 coins or after a video (both clear three rows), retry, or go home.</summary>
public class UIContinue : UIFloatDialog
{
    public const int ContinueCost = 30;

    /// <summary>Shows the player's coins next to the price.</summary>
    public Text? mCoinsText;
    /// <summary>The continue-by-coins button's look: faded while the coins do not reach the price (it still opens the no-coins tip).</summary>
    public CanvasGroup? mContinueCoinsLook;

    /// <summary>Opacity of the continue-by-coins button while the player cannot pay.</summary>
    public const float UnaffordableAlpha = 0.45f;

    protected override void Start() => ShowCoins();

    /// <summary>A tip over this dialog may have paid coins (a gift after a video): the line is shown afresh when it goes.</summary>
    public override void SignOutFloatSonDialog(UIFloatDialog floatson)
    {
        base.SignOutFloatSonDialog(floatson);
        ShowCoins();
    }

    private void ShowCoins()
    {
        if (DataUser.Instance is not { } user) return;
        var coins = user.GetDataUser().coins;
        if (mCoinsText is not null) mCoinsText.Content = "You have " + coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (mContinueCoinsLook is not null) mContinueCoinsLook.Alpha = coins < ContinueCost ? UnaffordableAlpha : 1f;
    }

    public void Continue()
    {
        var ui = UIControl.gUIControl;
        var user = DataUser.Instance;
        if (user is null) return;
        if (user.GetDataUser().coins < ContinueCost)
        {
            ui?.ShowNoStars();
            return;
        }
        user.ReduceCoins(ContinueCost);
        AdSdk.Instance?.ReportContinue("coins");
        afterCloseCallback = () => ui?.uiGame?.GameContinue();
        Close(true);
    }

    public void FreeVideo()
    {
        if (Application.Platform != AppPlatform.Phone) return;
        var ui = UIControl.gUIControl;
        if (AdSdk.Instance?.canWatchVideo() == true)
            ui?.ShowVideoOpen(() =>
            {
                ui.WatchVideoToContinue();
                if (this.IsAlive()) Close(false);
            });
        else ui?.ShowVideoUnavailable();
    }

    public void Retry()
    {
        var ui = UIControl.gUIControl;
        afterCloseCallback = () =>
        {
            ui?.uiGame?.GiveUpAfterInterstitialOffer();
            ui?.uiGame?.startNewGame();
        };
        Close(true);
    }

    public void BackHome()
    {
        var ui = UIControl.gUIControl;
        if (ui?.uiHome is not { } home) return;
        afterJumpToCallback = () => ui.uiGame?.GiveUpAfterInterstitialOffer();
        JumpTo(home);
    }

    public override void AfterShow() { }

    /// <summary>The back key is ignored while the continue dialog is open.</summary>
    protected override void HandleBackKey() { }
}
