using Brickfall.Ads;
using Brickfall.Runtime;
using Brickfall.Save;
using Brickfall.UI;

namespace Brickfall.Promo;

/// <summary>
/// The "own" ad network: the maker's promotions offered to the mediation as interstitials. Its start-up starts the
/// catalogue with the URLs of "own_opts"; it has no banners and no videos, and reports no event to the mediation.
/// </summary>
public sealed class SelfAdWrapper : AdBase
{
    public const string InterstitialTemplate = "UIAdsWindow";

    public SelfAd? selfAd;

    /// <summary>The UI canvas under which the interstitial is made.</summary>
    public GameObject? canvasGo;

    /// <summary>The current interstitial dialog, if one exists.</summary>
    public SelfAdInterstitial? uiInterstitial;

    public override string ToString() => AdProviders.Own;

    public override void ChangeParent(GameObject? go)
    {
        base.ChangeParent(go);
        canvasGo = go;
        uiInterstitial = FindInterstitial(go);
    }

    public override void Init(GameObject? go, AdConfig conf, bool gdprState, Callback<AdBase, AdEvent>? callback)
    {
        var confUrl = "";
        var iconUrl = "";
        var picUrl = "";
        if (conf is not null)
        {
            base.Init(go, conf, gdprState, callback);
            foreach (var (key, value) in conf.GetOwnOpts())
            {
                switch (key)
                {
                    case "conf": confUrl = value; break;
                    case "icon_url": iconUrl = value; break;
                    case "pic_url": picUrl = value; break;
                }
            }
        }
        canvasGo = go;
        uiInterstitial = FindInterstitial(go);
        Debug.Log("AdSdk selfad wrapper Init confUrl: " + confUrl);
        Debug.Log("AdSdk selfad wrapper Init iconUrl: " + iconUrl);
        Debug.Log("AdSdk selfad wrapper Init picUrl: " + picUrl);
        selfAd = SelfAd.Instance;
        selfAd?.Init(confUrl, iconUrl, picUrl);
    }

    public override void ShowBanner() => Debug.Log("SelfAdWrapper ShowBanner");

    public override void HideBanner() { }

    public override void ShowInterstitial()
    {
        Debug.Log("SelfAdWrapper ShowInterstitial");
        ShowInterstitial(selfAd?.GetAvaiableAd("interstitial", true));
    }

    public override bool IsBannerLoaded() => false;

    public override bool IsInterstitalLoaded() => selfAd?.IsShowAd() == true;

    /// <summary>Shows <paramref name="adUnit"/> full screen, in the current interstitial or in a fresh one.</summary>
    public void ShowInterstitial(SelfAdUnit? adUnit)
    {
        if (!uiInterstitial.IsAlive())
        {
            Debug.Log("uiInterstitial == null create one!");
            uiInterstitial = canvasGo.IsAlive() ? UIDialog.Create<SelfAdInterstitial>(canvasGo.Transform, InterstitialTemplate) : null;
        }
        if (adUnit is null)
        {
            // A fresh dialog stays made and hidden until the next call, which reuses it.
            Debug.Log("adUnit == null!!!!");
            return;
        }
        if (uiInterstitial is null) return;
        uiInterstitial.SetAd(adUnit);
        uiInterstitial.ShowAdInterstitial();
        AdSdk.Instance?.ReportPromoShown(adUnit);
    }

    private static SelfAdInterstitial? FindInterstitial(GameObject? go) =>
        go.IsAlive() ? go.GetComponentInChildren<SelfAdInterstitial>(includeInactive: true) : null;
}
