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

    /// <summary>The gate's answer: a blocked gate keeps the ad layer unstarted for the rest of the run.</summary>
    public void OnCheckDogCompleted()
    {
        if (WatchDog.Instance is { isDog: false }) AdSdk.Instance?.InitAds(canvasGo);
    }

    /// <summary>
    /// Shows the consent dialog under <paramref name="canvas"/> when the gate has answered, is blocked or asks for
    /// consent, and the dialog has not been shown before. A gate that has not answered yet shows nothing.
    /// </summary>
    public void ShowGDPRDialog(Transform? canvas)
    {
        if (!canvas.IsAlive()) return;
        var gate = WatchDog.Instance;
        if (gate is null || !gate.isInit || !(gate.isDog || gate.isTeu)) return;
        if (DataGDPRConfirm.Instance?.GetGDPRFirstShow() != true) return;
        UIDialog.Create<UIGDPRConfirmDialog>(canvas, GDPRDialogTemplate)?.Show(true);
    }
}
