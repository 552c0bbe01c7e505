using Brickfall.Phone.AdNetworks.AdMob;
using Brickfall.Runtime;

namespace Brickfall.Phone.AdNetworks;

/// <summary>
/// Puts sandbox ads over the running game for a look at them (the --ad-demo option): a banner, and an interstitial
/// or a rewarded video of the chosen network shown as soon as it has loaded, a moment after the start.
/// </summary>
public static class AdNetworkDemo
{
    public static readonly string[] Kinds = ["banner", "banner-top", "interstitial", "video"];
    private const double ShowAfterSeconds = 1.5;

    /// <summary>The network a demo without ":NETWORK" shows.</summary>
    public static SandboxNetwork DefaultNetwork => SandboxNetworks.AdMob;

    /// <summary>The networks for the help text: "admob (default), facebook, unityads or vungle".</summary>
    public static string NetworkChoices
    {
        get
        {
            var names = SandboxNetworks.Names.Select(n => n == DefaultNetwork.Name ? n + " (default)" : n).ToList();
            return string.Join(", ", names[..^1]) + " or " + names[^1];
        }
    }

    /// <summary>Whether the text is KIND or KIND:NETWORK, a banner only of a network that serves banners.</summary>
    public static bool IsValid(string demo)
    {
        var (kind, name) = Split(demo);
        return Kinds.Contains(kind) && SandboxNetworks.Named(name) is { } network && (network.Banners || !IsBanner(kind));
    }

    /// <summary>Starts the demo; answers its banner, which the game keeps clear of as of its own ones.</summary>
    public static BannerView Start(string demo)
    {
        var (kind, name) = Split(demo);
        Debug.Log($"Ad demo: {kind} of the {name} sandbox");
        var banner = new BannerView("demo-banner", AdSize.Banner, kind == "banner-top" ? AdPosition.Top : AdPosition.Bottom);
        banner.LoadAd(new AdRequest.Builder().Build());
        if (IsBanner(kind) || SandboxNetworks.Named(name) is not { } network) return banner;
        var video = kind == "video";
        AdSandbox.Scheduler.After(ShowAfterSeconds, () => network.ShowDemo(video));
        return banner;
    }

    private static bool IsBanner(string kind) => kind.StartsWith("banner", StringComparison.Ordinal);

    private static (string Kind, string Network) Split(string demo)
    {
        var parts = demo.Split(':', 2);
        return (parts[0], parts.Length > 1 ? parts[1] : DefaultNetwork.Name);
    }
}
