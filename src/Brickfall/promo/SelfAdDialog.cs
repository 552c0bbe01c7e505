using System.Collections;
using Brickfall.Ads;
using Brickfall.Runtime;
using Brickfall.UI;
using Tavrik;

namespace Brickfall.Promo;

/// <summary>
/// What the two promotion dialogs share: the promotion they show, its picture loaded from the file cache before the
/// dialog appears, the tap on the picture that opens the install link, and the banner kept away while they are open.
/// Until the picture routine has finished the dialog is made but not shown: invisible, and it takes no taps.
/// </summary>
public abstract class SelfAdDialog : UIFloatDialog
{
    /// <summary>Shows the promotion picture; set in the template, where a tap on it calls <see cref="OnAdClick"/>.</summary>
    public RawImage? uiAdImage;

    /// <summary>The promotion being shown.</summary>
    public SelfAdUnit? adUnit;

    /// <summary>The picture routine has finished and the dialog is on screen.</summary>
    public bool IsRevealed { get; private set; }

    protected sealed override void Awake()
    {
        SetRevealed(false);
        Init();
    }

    /// <summary>The creation step: wires the dialog's buttons.</summary>
    protected abstract void Init();

    public void SetAd(SelfAdUnit adUnit)
    {
        Debug.Log("SetAd adUnit = " + adUnit.assetName);
        this.adUnit = adUnit;
    }

    /// <summary>Opens the install link in the store; the dialog stays open whatever the store does.</summary>
    public void OnAdClick()
    {
        if (adUnit is not null) Application.OpenURL(adUnit.url);
    }

    /// <summary>Loads the unit's cached picture into <see cref="uiAdImage"/>; a picture that fails keeps the template's.</summary>
    protected IEnumerator DoSetTexture()
    {
        if (adUnit is not null && uiAdImage is not null) yield return Utils.SetTexture(uiAdImage, adUnit.texutre);
        OnSetTextureFinish();
    }

    public abstract void OnSetTextureFinish();

    /// <summary>Shows the dialog with its animation once its parts are in place.</summary>
    protected void Reveal()
    {
        SetRevealed(true);
        Show(true);
    }

    public override void BeforeShow() => AdSdk.Instance?.HideBanner();

    public override void AfterClose() => AdSdk.Instance?.ShowBanner();

    // A dialog that was never shown is not the one the back key speaks to.
    protected override void HandleBackKey()
    {
        if (IsRevealed) base.HandleBackKey();
    }

    protected static void SetShown(Component? part, bool shown) => part?.GameObject.SetActive(shown);

    private void SetRevealed(bool revealed)
    {
        IsRevealed = revealed;
        if (GetComponent<CanvasGroup>() is not { } group) return;
        group.BlocksRaycasts = revealed;
        // The show animation fades the group in; without one the dialog simply appears.
        var fades = anims?.Any(a => a.IsAlive() && a.FadeTarget == group) == true;
        if (!revealed) group.Alpha = 0f;
        else if (!fades) group.Alpha = 1f;
    }
}
