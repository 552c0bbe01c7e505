using Tavrik;

namespace Brickfall.Ads;

/// <summary>
/// The ad layer's configuration, filled from online parameters: which networks to create and in which order, which
/// ad kinds are on, the pacing numbers and where banners sit. Every other online parameter is handed out as a
/// parsed list, read from the source afresh on every call.
/// </summary>
public sealed class AdConfig
{
    public readonly List<string> providers = new();
    public bool showBanner;
    public bool showInterstitial;
    public bool showRewardedVideo;
    public int showInterval;
    public int showVideoTimes;
    public int menuVideoInterval;
    public int delay;
    public bool isInit;
    public AdBannerPosition bannerPosition;
    public RemoteConfigProvider? remoteConfig;

    public AdConfig() => SetDefaultValue();

    /// <summary>Every field but <see cref="providers"/> back to its default.</summary>
    public void SetDefaultValue()
    {
        showBanner = showInterstitial = showRewardedVideo = false;
        showInterval = 3;
        showVideoTimes = 100;
        menuVideoInterval = 10;
        delay = 2;
        isInit = false;
        bannerPosition = new AdLocalConfig().bannerPosition;
    }

    /// <summary>Starts over with a fresh parameter source; ready once "ad_provider" is there.</summary>
    public void Init()
    {
        SetDefaultValue();
        remoteConfig = new UnityRemoteConfig();
        remoteConfig.Init();
        ParseProvider();
        ParseAdOpts();
    }

    /// <summary>The source's value for <paramref name="key"/>; "" before the first <see cref="Init"/>.</summary>
    public string GetValue(string key) => remoteConfig?.GetValue(key) ?? "";

    public List<KeyValuePair<string, string>> GetOpts(string key) => ParserParams(GetValue(key));

    public void ParseProvider()
    {
        var value = GetValue("ad_provider");
        if (string.IsNullOrEmpty(value)) return;
        foreach (var (key, on) in ParserParams(value))
            if (on == "1") providers.Add(key);
        // Ready even when nothing was switched on: the ad layer then runs with no networks.
        isInit = true;
    }

    public void ParseAdOpts()
    {
        var adOpts = GetValue("ad_opts");
        if (!string.IsNullOrEmpty(adOpts))
        {
            foreach (var (key, value) in ParserParams(adOpts))
            {
                switch (key)
                {
                    case "banner_on": showBanner = value == "1"; break;
                    case "full_on": showInterstitial = value == "1"; break;
                    case "rewardedvideo_on": showRewardedVideo = value == "1"; break;
                }
            }
        }

        var extra = GetValue("full_opts_extra");
        if (string.IsNullOrEmpty(extra)) return;
        foreach (var (key, value) in ParserParams(extra))
        {
            switch (key)
            {
                case "times": showInterval = Utils.ParserInt(value, 3); break;
                case "video_cap": showVideoTimes = Utils.ParserInt(value, 100); break;
                case "video_menu": menuVideoInterval = Utils.ParserInt(value, 10); break;
                // An unreadable delay means no wait at all, unlike a missing one, which keeps the default 2.
                case "delay": delay = Utils.ParserInt(value, 0); break;
            }
        }
    }

    public List<KeyValuePair<string, string>> GetBannerOpts() => GetOpts("banner_opts");
    public List<KeyValuePair<string, string>> GetInterstitialOpts() => GetOpts("full_opts");
    public List<KeyValuePair<string, string>> GetVideoOpts() => GetOpts("video_opts");

    /// <summary>The parameter named <paramref name="provider"/>; adapters pass their name + "_ids".</summary>
    public List<KeyValuePair<string, string>> GetAdConfiguration(string provider) => GetOpts(provider);

    public List<KeyValuePair<string, string>> GetAdBuildOpts() => GetOpts("ad_build");
    public List<KeyValuePair<string, string>> GetOwnOpts() => GetOpts("own_opts");
    public List<KeyValuePair<string, string>> GetFBShareOpts() => GetOpts("fb_share");
    public List<KeyValuePair<string, string>> GetNotification() => GetOpts("notification");
    public List<KeyValuePair<string, string>> GetAppOpts() => GetOpts("app_opts");
    public List<KeyValuePair<string, string>> GetIpFilterOpts() => GetOpts("ip_filter");

    /// <summary>
    /// The parameter-list format: entries separated by ";", each a key, "=" and a value. Nothing is trimmed; an entry
    /// without exactly one "=" is dropped; empty keys and values and duplicate keys are kept, in order.
    /// </summary>
    public static List<KeyValuePair<string, string>> ParserParams(string? paramStr)
    {
        var pairs = new List<KeyValuePair<string, string>>();
        if (string.IsNullOrEmpty(paramStr)) return pairs;
        foreach (var entry in paramStr.Split(';'))
        {
            var parts = entry.Split('=');
            if (parts.Length == 2) pairs.Add(new(parts[0], parts[1]));
        }
        return pairs;
    }
}
