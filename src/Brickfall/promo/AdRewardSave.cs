using Brickfall.Runtime;
using Tavrik;

namespace Brickfall.Promo;

/// <summary>The saved record of one promoted app on the install-reward board. The fields are saved in this order.</summary>
public sealed class AdRewardSave
{
    public const int APP_STATE_NOT_INTALL = 1;
    public const int APP_STATE_INSTALLED = 2;
    public const int APP_STATE_REWARED = 3;

    public string appId = "";
    /// <summary>1 not installed, 2 installed, 3 rewarded; only ever moves forward.</summary>
    public int state = APP_STATE_NOT_INTALL;
    public string version = "1.0";
    public string title = "";
    public string desc = "";
    /// <summary>The store link, tagged with this game and the More list.</summary>
    public string url = "";
    /// <summary>Full path of a cached icon of the app, or empty.</summary>
    public string icon = "";
    public int reward;

    public AdRewardSave() { }

    public AdRewardSave(SelfAdUnitData ad, SelfAdIconData? adIconData)
    {
        appId = ad.id;
        reward = ad.reward;
        state = Utils.IsPackageInstalled(ad.id) ? APP_STATE_INSTALLED : APP_STATE_NOT_INTALL;
        version = "1.0";
        title = ad.title;
        desc = ad.desc;
        url = ad.url + "&utm_source=" + Application.Identifier + "&utm_campaign=more";
        icon = adIconData?.iconUrl ?? "";
    }
}
