namespace Brickfall.Ads;

// The online switches. Each one reads its online parameter through the configuration and gives its default
// without one; no configuration exists until the mediation creates it (TODO(mediation)).
public sealed partial class AdSdk
{
    public const string DefaultFbShareUrl = "https://www.facebook.com/brickfallgame/videos/";

    private static readonly int[] DefaultNotificationHours = [24, 72, 120];

    /// <summary>The configuration exists and is ready.</summary>
    public bool IsAdConfInited() => false;

    /// <summary>The maker's own promotions may be offered: never while the gate is blocked.</summary>
    public bool IsShowSelfAd()
    {
        if (IsGateBlocked()) return false;
        // TODO(mediation): also the catalogue has something to show and the provider "own" is switched on.
        return IsAdConfInited();
    }

    /// <summary>The rate prompt's frequency, online "rate_pop" in "app_opts"; 0 when absent.</summary>
    public int GetRatePopTimes() => 0;

    /// <summary>The link to share, online "url" in "fb_share"; the built-in link when absent.</summary>
    public string GetFbShareUrl() => DefaultFbShareUrl;

    /// <summary>The local-notification offsets in hours, online "notification"; 24, 72, 120 when absent.</summary>
    public List<int> GetNotificationContent() => [.. DefaultNotificationHours];
}
