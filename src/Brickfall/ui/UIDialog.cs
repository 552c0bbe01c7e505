using System.Collections;
using System.Numerics;
using Brickfall.Runtime;
using Brickfall.Save;

namespace Brickfall.UI;

/// <summary>
/// Base of every screen and dialog. Shows through a chain of preconfigured tween animations played one after another,
/// closes through the same chain played backwards, last first, and offers one-shot hooks around both.
/// A screen lives in the scene and is deactivated when it closes; float dialogs (<see cref="UIFloatDialog"/>) are made
/// from templates and destroyed when they close. All delayed work runs as routines of this component, so it stops when
/// the dialog's object is deactivated or destroyed.
/// </summary>
public class UIDialog : Component
{
    /// <summary>The show animations, in play order; set in the template. Empty (or destroyed) entries are skipped.</summary>
    public TweenAnimation?[]? anims;

    /// <summary>Float dialogs floating over this one, in order of arrival.</summary>
    protected readonly List<UIFloatDialog> floatSonDialog = new();

    /// <summary>Screen shown when this one closes normally and has no son. Set only through the parent's <see cref="SetSonDialog"/>.</summary>
    public UIDialog? parentDialog { get; private set; }

    /// <summary>Screen shown when this one closes normally. Cleared at every show.</summary>
    public UIDialog? sonDialog { get; private set; }

    /// <summary>What to do at the end of a close-to-jump.</summary>
    protected Callback? JumpToCallback { get; set; }

    /// <summary>One-shot hook run at the start of the next show.</summary>
    public Callback? beforeShowCallback { get; set; }

    /// <summary>One-shot hook run when the next show's animations have finished.</summary>
    public Callback? afterShowCallback { get; set; }

    /// <summary>One-shot hook run when the next normal close has finished.</summary>
    public Callback? afterCloseCallback { get; set; }

    /// <summary>One-shot hook run when the next close-to-jump has finished.</summary>
    public Callback? afterJumpToCallback { get; set; }

    /// <summary>
    /// Makes a dialog from the template "Prefabs/" + <paramref name="templateName"/> (the type's own name when empty),
    /// attaches it under <paramref name="parent"/> at local position zero, scale one and size delta zero, and returns its
    /// <typeparamref name="T"/> component without showing it. A missing template is logged as an error and gives null,
    /// as does a template without a <typeparamref name="T"/> on its root.
    /// </summary>
    public static T? Create<T>(Transform parent, string? templateName) where T : UIDialog
    {
        var name = string.IsNullOrEmpty(templateName) ? typeof(T).Name : templateName;
        var path = "Prefabs/" + name;
        var templates = Engine.Current.Templates;
        if (!templates.Contains(path))
        {
            Debug.LogError("UIDialog.Create: no template at " + path);
            return null;
        }
        var root = templates.Instantiate(path, parent);
        root.Transform.LocalPosition = Vector3.Zero;
        root.Transform.LocalScale = Vector3.One;
        if (root.RectTransform is { } rect) rect.SizeDelta = Vector2.Zero;
        if (root.GetComponent<T>() is { } dialog) return dialog;
        // Left under the canvas, its full-screen backdrop would take every tap.
        Destroy(root);
        Debug.LogError($"UIDialog.Create: the template {path} has no {typeof(T).Name} on its root");
        return null;
    }

    /// <summary>Takes <paramref name="floatson"/> as a float son: it floats over this dialog from now on.</summary>
    public virtual void SignInFloatSonDialog(UIFloatDialog floatson)
    {
        floatson.SignInFloatParentDialog(this);
        floatSonDialog.Add(floatson);
    }

    /// <summary>Lets go of <paramref name="floatson"/> if it floats over this dialog.</summary>
    public virtual void SignOutFloatSonDialog(UIFloatDialog floatson) => floatSonDialog.Remove(floatson);

    /// <summary>Makes this dialog the current top dialog.</summary>
    public virtual void MakeRelationship()
    {
        if (UIControl.gUIControl is { } root) root.mCurrentTopDialog = this;
    }

    /// <summary>Activates the dialog and shows it, through the animation chain when <paramref name="playAnim"/> is true.</summary>
    /// <summary>From the start of a close (or close-to-jump) until the next show. Buttons on a closing dialog take no taps.</summary>
    public bool IsClosing { get; private set; }

    public virtual void Show(bool playAnim)
    {
        IsClosing = false;
        GameObject.SetActive(true);
        sonDialog = null;
        floatSonDialog.Clear();
        MakeRelationship();
        StartCoroutine(BeforeShowRoutine());
        if (playAnim && anims is { Length: > 0 }) OneByOneShowAnim(0);
        else StartCoroutine(AfterShowRoutine());
    }

    /// <summary>Hook for subclasses: the end of the frame in which the show began.</summary>
    public virtual void BeforeShow() { }

    /// <summary>Hook for subclasses: the end of the frame in which the show animations finished.</summary>
    public virtual void AfterShow() { }

    /// <summary>Closes normally, through the reversed animation chain when <paramref name="playAnim"/> is true.</summary>
    public virtual void Close(bool playAnim)
    {
        IsClosing = true;
        if (playAnim && anims is { Length: > 0 }) OneByOneCloseAnim(anims.Length - 1);
        else DoAfterClose();
    }

    /// <summary>End of a normal close: shows the son (else the parent), runs the after-close hook and deactivates.</summary>
    public virtual void DoAfterClose()
    {
        if (sonDialog.IsAlive()) sonDialog.Show(true);
        else if (parentDialog.IsAlive()) parentDialog.Show(true);
        RunOnce(afterCloseCallback, () => afterCloseCallback = null);
        AfterClose();
        GameObject.SetActive(false);
    }

    /// <summary>Hook for subclasses: the dialog has closed (normally, or by a jump for screens).</summary>
    public virtual void AfterClose() { }

    /// <summary>The back-key request: closes with animation only when no float dialog floats over this one.</summary>
    public virtual void DoClose()
    {
        if (floatSonDialog.Count == 0) Close(true);
    }

    public void JumpTo(UIDialog targetdialog) => DoJumpTo(targetdialog);

    /// <summary>Closes by the close-to-jump path, then shows <paramref name="targetdialog"/> with animation.</summary>
    public virtual void DoJumpTo(UIDialog targetdialog)
    {
        JumpToCallback = () =>
        {
            if (targetdialog.IsAlive()) targetdialog.Show(true);
        };
        CloseToJump(true);
    }

    /// <summary>Like <see cref="Close"/>, but ends in <see cref="DoCloseToJump"/>.</summary>
    public virtual void CloseToJump(bool playAnim)
    {
        IsClosing = true;
        if (playAnim && anims is { Length: > 0 }) OneByOneCloseToJumpAnim(anims.Length - 1);
        else DoCloseToJump();
    }

    /// <summary>End of a close-to-jump: the jump target starts showing, the after-jump hook runs, then the dialog deactivates.</summary>
    public virtual void DoCloseToJump()
    {
        RunOnce(JumpToCallback, () => JumpToCallback = null);
        RunOnce(afterJumpToCallback, () => afterJumpToCallback = null);
        AfterClose();
        GameObject.SetActive(false);
    }

    /// <summary>Links <paramref name="son"/> as the screen this one shows on its next normal close; this becomes the son's parent.</summary>
    public void SetSonDialog(UIDialog son)
    {
        sonDialog = son;
        son.parentDialog = this;
    }

    public IReadOnlyList<UIFloatDialog> GetFloatSonDialog() => floatSonDialog;

    public void ClearFloatSonDialog()
    {
        Debug.Log("Clear!!!");
        floatSonDialog.Clear();
    }

    /// <summary>Whether the dialog's object is active; false once destroyed.</summary>
    public bool IsShow() => this.IsAlive() && GameObject.ActiveSelf;

    public bool GetDialogActiveSelf() => IsShow();

    /// <summary>Plays the first non-empty animation at or after <paramref name="currentIndex"/>; the chain goes on when it has run its full length.</summary>
    public void OneByOneShowAnim(int currentIndex)
    {
        var list = anims;
        if (list is not null)
        {
            for (var k = Math.Max(0, currentIndex); k < list.Length; k++)
            {
                var anim = list[k];
                if (!anim.IsAlive()) continue;
                StartCoroutine(ShowStepRoutine(anim, anim.FullDuration, k + 1));
                return;
            }
        }
        StartCoroutine(AfterShowRoutine());
    }

    /// <summary>Plays backwards the last non-empty animation at or before <paramref name="currentIndex"/>, ending in <see cref="DoAfterClose"/>.</summary>
    public void OneByOneCloseAnim(int currentIndex) => BackwardChain(currentIndex, OneByOneCloseAnim, DoAfterClose);

    /// <summary>As <see cref="OneByOneCloseAnim"/>, ending in <see cref="DoCloseToJump"/>.</summary>
    public void OneByOneCloseToJumpAnim(int currentIndex) => BackwardChain(currentIndex, OneByOneCloseToJumpAnim, DoCloseToJump);

    /// <summary>Per frame: the back key, which exists only on the phone, asks this dialog to close. Subclasses may replace it.</summary>
    protected virtual void HandleBackKey()
    {
        if (Input.BackKeyDown()) DoClose();
    }

    protected override void Update() => HandleBackKey();

    /// <summary>Clears the hook's slot before invoking it, so a hook that sets a new one for the same slot keeps it.</summary>
    protected static void RunOnce(Callback? hook, Action clear)
    {
        if (hook is null) return;
        clear();
        hook();
    }

    private void BackwardChain(int currentIndex, Action<int> next, Action finish)
    {
        var list = anims;
        if (list is not null)
        {
            for (var k = Math.Min(currentIndex, list.Length - 1); k >= 0; k--)
            {
                var anim = list[k];
                if (!anim.IsAlive()) continue;
                StartCoroutine(BackwardStepRoutine(anim, anim.FullDuration, k - 1, next, finish));
                return;
            }
        }
        finish();
    }

    private IEnumerator BeforeShowRoutine()
    {
        RunOnce(beforeShowCallback, () => beforeShowCallback = null);
        yield return WaitForEndOfFrame.Instance;
        BeforeShow();
    }

    private IEnumerator AfterShowRoutine()
    {
        RunOnce(afterShowCallback, () => afterShowCallback = null);
        yield return WaitForEndOfFrame.Instance;
        AfterShow();
    }

    private IEnumerator ShowStepRoutine(TweenAnimation anim, float duration, int nextIndex)
    {
        anim.DOPlayForward();
        yield return new WaitForSeconds(duration);
        if (anims is { } list && nextIndex < list.Length) OneByOneShowAnim(nextIndex);
        else StartCoroutine(AfterShowRoutine());
    }

    private static IEnumerator BackwardStepRoutine(TweenAnimation anim, float duration, int nextIndex, Action<int> next, Action finish)
    {
        anim.DOPlayBackwards();
        yield return new WaitForSeconds(duration);
        if (nextIndex < 0) finish();
        else next(nextIndex);
    }
}
