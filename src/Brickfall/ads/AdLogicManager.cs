using Brickfall.Promo;
using Brickfall.Runtime;
using Brickfall.Save;
using Brickfall.UI;

namespace Brickfall.Ads;

/// <summary>
/// Sequences the start of the ad layer: prepares the facade, asks the remote gate and starts the ads only when the
/// gate allows it. Also decides whether the consent dialog opens at start-up.
/// </summary>
public sealed class AdLogicManager : Singleton<AdLogicManager>
{
    public const string GDPRDialogTemplate = "UIGDPRConfirmDialog";

    /// <summary>The UI canvas given at start.</summary>
    public GameObject? canvasGo { get; private set; }

    /// <summary>Called by the UI root when it is created.</summary>
    public void InitAds(Transform? canvas)
    {
        canvasGo = canvas.IsAlive() ? canvas.GameObject : null;
        AdSdk.Instance?.InitWidgets(canvasGo);
        FBSdk.Instance?.Init();
        WatchDog.Instance?.CheckDog("", OnCheckDogCompleted);
    }

    /// <summary>The gate allowed the ads, but they wait for the player's answer to the consent dialog due at start-up.</summary>
    public bool adsWaitForConsent { get; private set; }

    /// <summary>The consent dialog opened at start-up in this run, if any.</summary>
    public UIGDPRConfirmDialog? startUpConsentDialog { get; private set; }

    // The home screen has finished its first show, the one moment the start-up consent dialog can open.
    private bool _consentMomentPassed;

    /// <summary>
    /// The gate's answer: a blocked gate keeps the ad layer unstarted for the rest of the run. When the consent dialog is
    /// still to open at start-up, no network starts before the player has answered it.
    /// </summary>
    public void OnCheckDogCompleted()
    {
        if (WatchDog.Instance is not { isDog: false }) return;
        if (!_consentMomentPassed && IsConsentDialogDue())
        {
            adsWaitForConsent = true;
            Debug.Log("AdLogicManager the ads wait for the consent answer");
            return;
        }
        AdSdk.Instance?.InitAds(canvasGo);
    }

    /// <summary>
    /// Shows the consent dialog under <paramref name="canvas"/> when the gate has answered, is blocked or asks for
    /// consent, and the dialog has not been shown before. A gate that has not answered yet shows nothing. Ads held back
    /// for a dialog that does not open after all start now.
    /// </summary>
    public void ShowGDPRDialog(Transform? canvas)
    {
        _consentMomentPassed = true;
        var dialog = canvas.IsAlive() && IsConsentDialogDue() ? UIDialog.Create<UIGDPRConfirmDialog>(canvas, GDPRDialogTemplate) : null;
        startUpConsentDialog = dialog;
        if (dialog is not null) dialog.Show(true);
        else StartHeldAds();
    }

    /// <summary>
    /// The player answered the consent dialog: held-back ads start with the answer, and networks already running get it
    /// at once, for their next requests.
    /// </summary>
    public void OnConsentAnswered(bool agree)
    {
        if (adsWaitForConsent) StartHeldAds();
        else AdSdk.Instance?.SetConsent(agree);
    }

    private void StartHeldAds()
    {
        if (!adsWaitForConsent) return;
        adsWaitForConsent = false;
        AdSdk.Instance?.InitAds(canvasGo);
    }

    private static bool IsConsentDialogDue()
    {
        var gate = WatchDog.Instance;
        if (gate is null || !gate.isInit || !(gate.isDog || gate.isTeu)) return false;
        return DataGDPRConfirm.Instance?.GetGDPRFirstShow() == true;
    }
}
