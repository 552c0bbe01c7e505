using Brickfall.Gameplay;
using Brickfall.Runtime;

namespace Brickfall.UI;

/// <summary>The game's button: the engine's button plus a click sound, played before the button's action runs.</summary>
public class UIButton : Button
{
    public const string DefaultSound = "btn_click.mp3";

    /// <summary>File name of the click sound under the sound path.</summary>
    public string mAudioName = "";

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(mAudioName)) mAudioName = DefaultSound;
    }

    public override void OnPointerClick()
    {
        if (!Interactable || !IsActiveAndEnabled || IsOnClosingDialog()) return;
        AudioSourcePool.Instance?.PlaySound(mAudioName);
        base.OnPointerClick();
    }

    // A second tap while its dialog plays the close animation would run the choice again (pay twice, give up twice).
    private bool IsOnClosingDialog()
    {
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<UIDialog>() is { } dialog) return dialog.IsClosing;
        return false;
    }
}
