using Brickfall.Promo;
using Brickfall.Runtime;
using Brickfall.UI;

namespace Brickfall.Ads;

// The cross-promotion's doors in the facade.
public sealed partial class AdSdk
{
    public const string SelfAdQuitTemplate = "UIAdQuit";

    /// <summary>A promotion interstitial of the icon's app, through the own network; nothing while the gate is blocked.</summary>
    public void ShowSelfAd(SelfAdIconData iconData)
    {
        if (IsGateBlocked()) return;
        if (SelfAd.Instance?.GetAvaiableAd(iconData, true) is not { } unit) return;
        if (adList.Find(ad => ad.ToString() == AdProviders.Own) is SelfAdWrapper own) own.ShowInterstitial(unit);
    }

    /// <summary>
    /// The quit dialog with a promotion of the slot "quit", when the gate is open, the own network is among the
    /// adapters and the catalogue has a promotion ready; false when the plain quit window is to be shown instead.
    /// </summary>
    private bool TryShowSelfAdQuit()
    {
        if (IsGateBlocked() || !showSelfAd || !canvasGo.IsAlive()) return false;
        if (SelfAd.Instance?.GetAvaiableAd("quit", true) is not { } unit) return false;
        var dialog = UIDialog.Create<SelfAdQuitDialog>(canvasGo.Transform, SelfAdQuitTemplate);
        if (dialog is null) return false;
        uiQuitDialog = dialog;
        dialog.SetAd(unit);
        dialog.ShowQuitDialog();
        ReportPromoShown(unit);
        return true;
    }
}
