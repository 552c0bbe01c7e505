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

    protected override void Start() => ShowCoins();

    /// <summary>A tip over this dialog may have paid coins (a gift after a video): the line is shown afresh when it goes.</summary>
    public override void SignOutFloatSonDialog(UIFloatDialog floatson)
    {
        base.SignOutFloatSonDialog(floatson);
        ShowCoins();
    }

    private void ShowCoins()
    {
        if (mCoinsText is not null && DataUser.Instance is { } user)
            mCoinsText.Content = "You have " + user.GetDataUser().coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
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
