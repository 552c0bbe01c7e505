using System.Globalization;
using Brickfall.Ads;
using Brickfall.Runtime;
using Brickfall.Save;

namespace Brickfall.UI;

/// <summary>The home screen: the checkpoint line, play, options, a video for coins, and the quit offer on the back key.</summary>
public class UIHome : UIDialog
{
    public Text? mCheckpointText;
    /// <summary>The stored coins and best score, refreshed at every show.</summary>
    public Text? mCoinsText;
    public Text? mBestText;
    /// <summary>The gift icon that opens the More list once the install rewards are ready.</summary>
    public UIGiftIcon? uiGiftIcon;

    private DataUser? _coinsSource;

    // Coins can be paid while a dialog is still open over the home screen (a gift tip pays once it shows): the count
    // behind it follows at once.
    protected override void Start()
    {
        base.Start();
        _coinsSource = DataUser.Instance;
        if (_coinsSource is not null) _coinsSource.CoinsChanged += UpdateCounters;
    }

    protected override void OnDestroy()
    {
        if (_coinsSource is not null) _coinsSource.CoinsChanged -= UpdateCounters;
        base.OnDestroy();
    }

    public override void BeforeShow()
    {
        var user = DataUser.Instance;
        var checkpoint = user?.GetCheckPoint() ?? 0;
        if (mCheckpointText is not null)
            mCheckpointText.Content = checkpoint == 0 ? "No Checkpoint" : "Level " + checkpoint.ToString(CultureInfo.InvariantCulture) + " Checkpoint";
        UpdateCounters();
    }

    /// <summary>A dialog over the home screen begins to close: the coins a gift tip gave show at once.</summary>
    public override void SignOutFloatSonDialog(UIFloatDialog floatson)
    {
        base.SignOutFloatSonDialog(floatson);
        UpdateCounters();
    }

    private void UpdateCounters()
    {
        var data = DataUser.Instance?.GetDataUser();
        if (data is null) return;
        if (mCoinsText is not null) mCoinsText.Content = data.coins.ToString(CultureInfo.InvariantCulture);
        if (mBestText is not null) mBestText.Content = "Best Score : " + data.bestScore.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The play button: the game screen shows when the home screen has closed.</summary>
    public void ShowGame()
    {
        if (UIControl.gUIControl?.uiGame is not { } game) return;
        SetSonDialog(game);
        Close(true);
    }

    public void ShowOption() => UIControl.gUIControl?.ShowOption();

    public void WatchAds()
    {
        if (Application.Platform != AppPlatform.Phone) return;
        var ui = UIControl.gUIControl;
        if (AdSdk.Instance?.canWatchVideo() == true) ui?.ShowVideoOpen(null);
        else ui?.ShowVideoUnavailable();
    }

    /// <summary>The back key offers to quit; the home screen itself never closes on it.</summary>
    public override void DoClose()
    {
        if (GetFloatSonDialog().Count == 0) AdSdk.Instance?.ShowQuit();
    }
}
