using Brickfall.Runtime;

namespace Brickfall.Promo;

/// <summary>The full-screen promotion: one picture, which opens the app's install link when tapped, and a close button.</summary>
public class SelfAdInterstitial : SelfAdDialog
{
    /// <summary>A tag badge; hidden when the interstitial is prepared and never shown again.</summary>
    public Image? uiAdTag;

    public Button? uiCloseBtn;

    protected override void Init() => uiCloseBtn?.OnClick.AddListener(() => Close(true));

    /// <summary>Hides the picture, the badge and the close button, then loads the picture and shows the dialog.</summary>
    public void ShowAdInterstitial()
    {
        SetShown(uiAdImage, false);
        SetShown(uiAdTag, false);
        SetShown(uiCloseBtn, false);
        StartCoroutine(DoSetTexture());
    }

    public override void OnSetTextureFinish()
    {
        SetShown(uiAdImage, true);
        SetShown(uiCloseBtn, true);
        Reveal();
    }
}
