using Brickfall.Ads;
using Brickfall.Gameplay;
using Brickfall.Platform;
using Brickfall.Runtime;
using Brickfall.Save;
using Tavrik;

namespace Brickfall.UI;

/// <summary>The root of the main scene's user interface: the two screens, one slot per float dialog, the current top dialog and the ball speed.</summary>
public partial class UIControl : Component
{
    /// <summary>The one instance; set on creation.</summary>
    public static UIControl? gUIControl
    {
        get => Current.Value;
        set => Current.Value = value;
    }

    private static readonly RunLocal<UIControl?> Current = new("UIControl.gUIControl", (UIControl?)null);

    /// <summary>Every dialog is attached under this canvas's transform.</summary>
    public Canvas? canvas;

    /// <summary>Ball speed used while balls fly: 8, or 10 after the speed-up.</summary>
    public int mBallSpeed { get; set; } = 8;

    /// <summary>The current top dialog, read and written only by the dialog framework.</summary>
    public UIDialog? mCurrentTopDialog { get; set; }

    private bool _shownOnce;

    /// <summary>Start-up of the main scene, in a fixed order.</summary>
    protected override void Awake()
    {
        Application.TargetFrameRate = 60;
        // The player's text size and brick colours, and in the window its vsync and frame cap (the size is the saved place's).
        DisplaySettings.Load().Apply(resize: false);
        gUIControl = this;
        AdLogicManager.Instance?.InitAds(canvas?.Transform);
        Utils.GetAllPackages();
        mBallSpeed = 8;
        WidgetPool.Instance?.Init();
        if (AudioSourcePool.Instance is { } sounds) sounds.defaultPath = "Sound/";
        ControlGameMusic();
        Engine.Current.Events.AddListener(AdSdk.MESSAGE_REWARDED_VIDEO_COMPLETE, ShowAdsGetGift);
        Engine.Current.Events.AddListener<int>(AdSdk.MESSAGE_REWARDED_DOWNLOAD_COMPLETE, ShowDownloadsGetGift);
    }

    /// <summary>When first enabled: both screens close at once, then the home screen shows (the consent dialog may follow it).</summary>
    protected override void OnEnable()
    {
        if (_shownOnce) return;
        _shownOnce = true;
        uiHome?.Close(false);
        uiGame?.Close(false);
        if (uiHome is null) return;
        uiHome.afterShowCallback = () => AdLogicManager.Instance?.ShowGDPRDialog(canvas?.Transform);
        uiHome.Show(true);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) AdSdk.Instance?.OnPause();
        else AdSdk.Instance?.OnResume();
    }

    /// <summary>Applies the music setting to the background music.</summary>
    public void ControlGameMusic() => Speaker.Instance?.SetGameMusic(DataSetting.Instance?.GetGameMusic() ?? true);

    protected override void OnDestroy()
    {
        Engine.Current.Events.RemoveListener(AdSdk.MESSAGE_REWARDED_VIDEO_COMPLETE, ShowAdsGetGift);
        Engine.Current.Events.RemoveListener<int>(AdSdk.MESSAGE_REWARDED_DOWNLOAD_COMPLETE, ShowDownloadsGetGift);
        if (gUIControl == this) gUIControl = null;
    }
}
