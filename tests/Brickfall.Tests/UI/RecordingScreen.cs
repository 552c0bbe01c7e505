using Brickfall.UI;

namespace Brickfall.Tests.UI;

/// <summary>A screen that reports its framework calls as "name event".</summary>
public class RecordingScreen : UIDialog
{
    public Action<string>? Record { get; set; }

    private void Note(string e) => Record?.Invoke(Name + " " + e);

    public override void Show(bool playAnim) { Note("shows"); base.Show(playAnim); }
    public override void BeforeShow() => Note("before-show");
    public override void AfterShow() => Note("after-show");
    public override void AfterClose() => Note("after-close");
    public override void CloseToJump(bool playAnim) { Note("closes to jump"); base.CloseToJump(playAnim); }

    public override void SignInFloatSonDialog(UIFloatDialog floatson)
    {
        base.SignInFloatSonDialog(floatson);
        Note("signs in " + floatson.Name);
    }

    /// <summary>Reports "resumes" when the last float son leaves, as the game screen resumes play.</summary>
    public override void SignOutFloatSonDialog(UIFloatDialog floatson)
    {
        base.SignOutFloatSonDialog(floatson);
        Note("signs out " + floatson.Name);
        if (GetFloatSonDialog().Count == 0) Note("resumes");
    }

    protected internal override void OnDisable() => Note("deactivated");
}
