using Brickfall.Gameplay;
using Brickfall.Runtime;
using Brickfall.Save;

namespace Brickfall.UI;

/// <summary>The root of the main scene's user interface: the two screens, one slot per float dialog, the current top dialog and the ball speed.</summary>
public partial class UIControl : Component
{
    /// <summary>The one instance; set on creation.</summary>
    public static UIControl? gUIControl;

    /// <summary>Every dialog is attached under this canvas's transform.</summary>
    public Canvas? canvas;

    /// <summary>Ball speed used while balls fly: 8, or 10 after the speed-up.</summary>
    public int mBallSpeed { get; set; } = 8;

    /// <summary>The current top dialog, read and written only by the dialog framework.</summary>
    public UIDialog? mCurrentTopDialog { get; set; }

    protected override void Awake()
    {
        Application.TargetFrameRate = 60;
        gUIControl = this;
        mBallSpeed = 8;
        WidgetPool.Instance?.Init();
        if (AudioSourcePool.Instance is { } sounds) sounds.defaultPath = "Sound/";
        ControlGameMusic();
    }

    // TODO(issue 6): the home screen comes first; until it exists the game screen starts a game at once.
    protected override void Start()
    {
        if (uiGame is null) return;
        uiGame.GameObject.SetActive(true);
        uiGame.ResetDataState();
        uiGame.mDragGuide?.SetActive(true);
        uiGame.startNewGame();
    }

    /// <summary>Applies the music setting to the background music.</summary>
    public void ControlGameMusic() => Speaker.Instance?.SetGameMusic(DataSetting.Instance?.GetGameMusic() ?? true);

    protected override void OnDestroy()
    {
        if (gUIControl == this) gUIControl = null;
    }
}
