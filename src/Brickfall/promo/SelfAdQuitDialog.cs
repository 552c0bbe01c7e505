using Brickfall.Ads;
using Brickfall.Runtime;

namespace Brickfall.Promo;

/// <summary>
/// The quit dialog with a promotion picture. Staying (the close and the More button) lets the game go on; exiting
/// closes the dialog and sends the app to the background, so the game is still there on return.
/// </summary>
public class SelfAdQuitDialog : SelfAdDialog
{
    public Button? uiCloseBtn;

    /// <summary>Cancels, like <see cref="uiCloseBtn"/>.</summary>
    public Button? uiMoreBtn;

    public Button? uiExitBtn;

    /// <summary>The line under the picture, which mentions the board only while one is saved. May be absent.</summary>
    public Text? uiMessage;

    /// <summary>The dialog's visible content; hidden until the picture is loaded.</summary>
    public GameObject? uiChild;

    protected override void Init()
    {
        uiCloseBtn?.OnClick.AddListener(onCancelBtn);
        uiMoreBtn?.OnClick.AddListener(onCancelBtn);
        uiExitBtn?.OnClick.AddListener(OnExitBtn);
    }

    public void ShowQuitDialog()
    {
        if (uiMessage is not null) uiMessage.Content = UI.QuitMessage.WithPromotion;
        uiChild?.SetActive(false);
        StartCoroutine(DoSetTexture());
    }

    public override void OnSetTextureFinish()
    {
        uiChild?.SetActive(true);
        Reveal();
    }

    public void onCancelBtn() => Close(true);

    public void OnExitBtn()
    {
        Close(true);
        AdSdk.Instance?.SentToBack();
    }
}
