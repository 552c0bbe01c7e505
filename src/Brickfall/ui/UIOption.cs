using Brickfall.Ads;
using Brickfall.Promo;
using Brickfall.Runtime;
using Brickfall.Save;

namespace Brickfall.UI;

/// <summary>The options dialog (from the home screen) and the pause dialog (from the game screen).</summary>
public class UIOption : UIFloatDialog
{
    public Text? mTitle;
    public Toggle? ToggleSound;
    public Toggle? ToggleMusic;
    /// <summary>The aiming guide on/off. May be absent.</summary>
    public Toggle? ToggleGuide;
    public GameObject? mContinueBtn;
    public GameObject? mBackHomeBtn;
    public GameObject? mGDPRBtn;
    public GameObject? mShareBtn;
    /// <summary>The share button's text: the offer, or that today's share has been rewarded. May be absent.</summary>
    public Text? mShareLabel;

    public const string ShareOffer = "Share for 5 coins";
    public const string SharedToday = "Shared today";

    /// <summary>The "Display and controls" button: the window and control settings float over this dialog.</summary>
    public void ShowDisplayOptions() => UIControl.gUIControl?.ShowDisplayOptions();

    public void SetData(string state)
    {
        switch (state)
        {
            case "option":
                if (mTitle is not null) mTitle.Content = "Options";
                mContinueBtn?.SetActive(false);
                mBackHomeBtn?.SetActive(false);
                mShareBtn?.SetActive(true);
                break;
            case "pause":
                if (mTitle is not null) mTitle.Content = "Pause";
                mContinueBtn?.SetActive(true);
                mBackHomeBtn?.SetActive(true);
                mGDPRBtn?.SetActive(false);
                mShareBtn?.SetActive(false);
                break;
        }
    }

    /// <summary>
    /// The switches show the saved settings from the dialog's first drawn frame, without reporting a change, so the first
    /// tap always flips what the player sees.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        var settings = DataSetting.Instance;
        ToggleSound?.SetIsOnWithoutNotify(settings?.GetGameSound() ?? true);
        ToggleMusic?.SetIsOnWithoutNotify(settings?.GetGameMusic() ?? true);
        ToggleGuide?.SetIsOnWithoutNotify(settings?.GetTrajectoryGuide() ?? true);
    }

    /// <summary>The frame after creation, once SetData and Show have run: the consent button and the switches' listeners.</summary>
    protected override void Start()
    {
        var dog = WatchDog.Instance;
        if (dog is not null && !dog.isTeu && !dog.isDog) mGDPRBtn?.SetActive(false);
        if (ToggleSound is not null)
        {
            ToggleSound.OnValueChanged.AddListener(ClickToggleSound);
            Debug.Log("ToggleSound is " + (ToggleSound.IsOn ? "True" : "False"));
        }
        if (ToggleMusic is not null)
        {
            ToggleMusic.OnValueChanged.AddListener(ClickToggleMusic);
            Debug.Log("ToggleMusic is " + (ToggleMusic.IsOn ? "True" : "False"));
        }
        ToggleGuide?.OnValueChanged.AddListener(ClickToggleGuide);
        ShowShareState();
    }

    // A share made from this dialog ends while the dialog stays open, so its button follows the task every frame.
    protected override void Update()
    {
        base.Update();
        ShowShareState();
    }

    private void ShowShareState()
    {
        if (mShareLabel is null) return;
        var text = FBSdk.Instance?.TodayShareSuccess() == true ? SharedToday : ShareOffer;
        if (mShareLabel.Content != text) mShareLabel.Content = text;
    }

    public void ClickToggleGuide(bool isOn) => DataSetting.Instance?.SetTrajectoryGuide(isOn);

    public void ClickToggleSound(bool isOn) => DataSetting.Instance?.SetGameSound(isOn);

    public void ClickToggleMusic(bool isOn)
    {
        DataSetting.Instance?.SetGameMusic(isOn);
        UIControl.gUIControl?.ControlGameMusic();
    }

    public void HowToPlay() => UIControl.gUIControl?.ShowGuide();

    public void ShowGDPR() => UIControl.gUIControl?.ShowGDPRDialog();

    /// <summary>Shares the game's link; a successful share pays the video gift.</summary>
    public void Share() => FBSdk.Instance?.Share();

    /// <summary>The resume button; the game screen resumes play when this dialog signs out.</summary>
    public void ContinueGame() => Close(true);

    /// <summary>The Home button: asks first, since going home gives the board up.</summary>
    public void BackHome() => UIControl.gUIControl?.ShowLeaveBoard(LeaveBoard);

    /// <summary>Gives the game up and jumps to the home screen; the interstitial offer and the give-up run after this dialog's close.</summary>
    public void LeaveBoard()
    {
        if (!this.IsAlive()) return;
        var ui = UIControl.gUIControl;
        if (ui?.uiHome is not { } home) return;
        afterJumpToCallback = () => ui.uiGame?.GiveUpAfterInterstitialOffer();
        DoJumpTo(home);
    }
}
