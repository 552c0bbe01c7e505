using Brickfall.Platform;
using Brickfall.Promo;
using Brickfall.Runtime;
using Brickfall.UI;
using Tavrik;

namespace Brickfall.Ads;

// The online switches. Each reads its parameter through the configuration on every call and gives its default
// while there is no configuration, or while the configuration has no parameter source yet.
public sealed partial class AdSdk
{
    public const string DefaultFbShareUrl = "https://www.facebook.com/brickfallgame/videos/";

    /// <summary>The settings-file key that replaces the built-in share link.</summary>
    public const string ShareUrlSetting = "share_url";

    private static readonly int[] DefaultNotificationHours = [24, 72, 120];

    /// <summary>The configuration, once it has a parameter source to read from.</summary>
    private AdConfig? ReadableConfig => adConfg is { remoteConfig: not null } conf ? conf : null;

    /// <summary>The built-in share link: the settings file's "share_url", or the game's own page.</summary>
    public static string BuiltInShareUrl => SettingsFile.Get(ShareUrlSetting) is { Length: > 0 } url ? url : DefaultFbShareUrl;

    /// <summary>The configuration exists and is ready.</summary>
    public bool IsAdConfInited() => adConfg is { isInit: true };

    /// <summary>The raw online parameter; "" until the configuration is ready.</summary>
    public string GetOnlineParam(string key) => IsAdConfInited() && ReadableConfig is { } conf ? conf.GetValue(key) : "";

    public List<KeyValuePair<string, string>> GetRemoteConfig(string key) => AdConfig.ParserParams(GetOnlineParam(key));

    /// <summary>Whether the provider key was switched on in "ad_provider".</summary>
    public bool IsShowProvider(string provider) => IsAdConfInited() && adConfg!.providers.Contains(provider);

    /// <summary>The link to share: the last "url" of "fb_share", or the built-in link.</summary>
    public string GetFbShareUrl()
    {
        var url = BuiltInShareUrl;
        if (ReadableConfig is not { } conf) return url;
        foreach (var (key, value) in conf.GetFBShareOpts())
            if (key == "url") url = value;
        return url;
    }

    /// <summary>
    /// The reminder offsets in hours: 24, 72, 120, unless an "exe" pair with value 1 comes before a "timespan" pair
    /// in "notification". A piece of the timespan that is not a whole number is skipped.
    /// </summary>
    public List<int> GetNotificationContent()
    {
        var hours = new List<int>(DefaultNotificationHours);
        if (ReadableConfig is not { } conf) return hours;
        var on = false;
        foreach (var (key, value) in conf.GetNotification())
        {
            if (key == "exe") on = value == "1";
            else if (key == "timespan" && on)
            {
                hours.Clear();
                foreach (var piece in value.Split(','))
                    if (TryParseWhole(piece, out var h)) hours.Add(h);
            }
        }
        return hours;
    }

    /// <summary>The rate prompt's frequency: the first "rate_pop" of "app_opts"; 0 when absent.</summary>
    public int GetRatePopTimes() => Utils.ParserInt(FirstValue(ReadableConfig?.GetAppOpts(), "rate_pop"), 0);

    public bool IsForceRedirect() => Utils.ParserInt(FirstValue(ReadableConfig?.GetAppOpts(), "force_redirect"), 0) == 1;

    public string GetRedirectUrl() => FirstValue(ReadableConfig?.GetAppOpts(), "redirect_url") ?? "";

    public bool GetVideoSwitch() => switchMenu == 1;

    public bool GetAdAfterRated() => adAfterRate == 1;

    public string GetContactEmail() => email;

    /// <summary>The first "exe" of "ip_filter" is "1"; true without one.</summary>
    public bool IsFilterIp() => FirstValue(ReadableConfig?.GetIpFilterOpts(), "exe") is not { } exe || exe == "1";

    public string GetCheckUrl() => FirstValue(ReadableConfig?.GetIpFilterOpts(), "check") ?? "";

    /// <summary>The maker's own promotions may be offered: never while the gate is blocked.</summary>
    public bool IsShowSelfAd()
    {
        if (IsGateBlocked()) return false;
        return IsAdConfInited() && SelfAd.Instance is { } catalogue && catalogue.IsShowAd() && IsShowProvider(AdProviders.Own);
    }

    /// <summary>The install-reward board may be offered: gate open, catalogue loaded, "own" switched on, board built.</summary>
    public bool IsShowRewardBoard() =>
        !IsGateBlocked() && SelfAd.Instance is { inited: true } && IsShowProvider(AdProviders.Own) && AdRewardBoard.Instance is { inited: true };

    /// <summary>The cross-promotion quit dialog last created is still on screen.</summary>
    public bool IsShowingQuitDialog() => uiQuitDialog.IsAlive() && uiQuitDialog!.GetDialogActiveSelf();

    public bool IsShowingMoreDialog() => uiMoreDialogShow;

    public void SetUIMoreState(bool isshow) => uiMoreDialogShow = isshow;


    private static string? FirstValue(List<KeyValuePair<string, string>>? pairs, string key)
    {
        if (pairs is null) return null;
        foreach (var (k, v) in pairs)
            if (k == key) return v;
        return null;
    }

    private static bool TryParseWhole(string piece, out int value) =>
        int.TryParse(piece, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out value);
}
