using Brickfall.Runtime;

namespace Brickfall.UI;

/// <summary>
/// A dialog made from a template that floats over whatever dialog was on top when it showed, becomes the top dialog
/// itself, and destroys its object when it closes. It never shows a son or a parent.
/// </summary>
public class UIFloatDialog : UIDialog
{
    /// <summary>The dialog this one floats over.</summary>
    public UIDialog? floatParentDialog { get; private set; }

    /// <summary>Floats over the current top dialog, then becomes the current top dialog.</summary>
    public override void MakeRelationship()
    {
        var root = UIControl.gUIControl;
        if (root is null) return;
        var top = root.mCurrentTopDialog;
        if (top.IsAlive())
        {
            Debug.Log("UIControl.gUIControl.mCurrentTopDialog = " + top);
            top.SignInFloatSonDialog(this);
        }
        root.mCurrentTopDialog = this;
    }

    /// <summary>As a screen's show, and moved to the last sibling place so it is drawn above everything under the same parent.</summary>
    public override void Show(bool playAnim)
    {
        GameObject.SetActive(true);
        Transform.SetAsLastSibling();
        base.Show(playAnim);
    }

    /// <summary>At once, before any animation, hands the top back to the float parent and signs out of it; then closes.</summary>
    public override void Close(bool playAnim)
    {
        var parent = floatParentDialog;
        if (parent.IsAlive())
        {
            if (UIControl.gUIControl is { } root) root.mCurrentTopDialog = parent;
            parent.SignOutFloatSonDialog(this);
        }
        base.Close(playAnim);
    }

    public override void DoAfterClose()
    {
        RunOnce(afterCloseCallback, () => afterCloseCallback = null);
        AfterClose();
        Destroy(GameObject);
    }

    /// <summary>
    /// The desktop has no back key, but a player there still expects Escape (or a pad's B) to close the dialog on top;
    /// the screens under it keep the desktop's rules (no pause, no quit offer from Escape).
    /// </summary>
    protected override void HandleBackKey()
    {
        if (Application.Platform == AppPlatform.Desktop)
        {
            if (Input.EscapeDown() && UIControl.gUIControl?.mCurrentTopDialog == this) DoClose();
            return;
        }
        base.HandleBackKey();
    }

    public override void DoJumpTo(UIDialog targetdialog) => CloseFloatBrotherDialogToJump(targetdialog);

    public void SignInFloatParentDialog(UIDialog parent) => floatParentDialog = parent;

    /// <summary>
    /// Closes this dialog and all its brothers by the close-to-jump path (only this one animates); when this one has
    /// closed, the float parent jumps to <paramref name="targetdialog"/> in turn. Without a float parent nothing happens.
    /// </summary>
    public void CloseFloatBrotherDialogToJump(UIDialog targetdialog)
    {
        var parent = floatParentDialog;
        if (!parent.IsAlive()) return;
        JumpToCallback = () =>
        {
            if (parent.IsAlive()) parent.DoJumpTo(targetdialog);
        };
        var brothers = parent.GetFloatSonDialog();
        // Each closing brother removes itself from the list, so the index is re-clamped after every step.
        for (var i = brothers.Count - 1; i >= 0; i = Math.Min(i - 1, brothers.Count - 1))
        {
            var brother = brothers[i];
            brother.CloseToJump(brother == this);
        }
    }

    /// <summary>Signs out of the float parent, lets the jump go on, runs the after-jump hook and destroys the object. The top dialog is left as it is until the target shows.</summary>
    public override void DoCloseToJump()
    {
        if (floatParentDialog.IsAlive()) floatParentDialog.SignOutFloatSonDialog(this);
        RunOnce(JumpToCallback, () => JumpToCallback = null);
        RunOnce(afterJumpToCallback, () => afterJumpToCallback = null);
        Destroy(GameObject);
    }
}
