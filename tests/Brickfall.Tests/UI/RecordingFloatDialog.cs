/*
 * Overrides framework callbacks of a float dialog to pass each event, prefixed with the dialog's
 * name, to an optional delegate; without one, events are dropped.
 */
using Brickfall.Runtime;
using Brickfall.UI;

namespace Brickfall.Tests.UI;

/// <summary>A float dialog that reports its framework calls as "name event".</summary>
public class RecordingFloatDialog : UIFloatDialog
{
    public Action<string>? Record { get; set; }

    private void Note(string e) => Record?.Invoke(Name + " " + e);

    public override void BeforeShow() => Note("before-show");
    public override void AfterShow() => Note("after-show");
    public override void AfterClose() => Note("after-close");

    public override void CloseToJump(bool playAnim)
    {
        Note("closes to jump");
        base.CloseToJump(playAnim);
        // Looked at after the base call, so animations it starts are seen.
        if (anims is not null && anims.Any(a => a.IsAlive() && a.Tween.IsPlaying && a.Tween.IsBackwards)) Note("plays backwards");
    }

    public override void DoCloseToJump()
    {
        base.DoCloseToJump();
        // The base call may destroy the dialog, hence the check afterwards.
        if (!this.IsAlive()) Note("destroyed");
    }
}
