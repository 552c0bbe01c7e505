using Brickfall.Phone.AdNetworks.VungleSdk;
using AdMobSdk = Brickfall.Phone.AdNetworks.AdMob;
using FbSdk = Brickfall.Phone.AdNetworks.AudienceNetwork;
using UnitySdk = Brickfall.Phone.AdNetworks.UnityAds;

namespace Brickfall.Phone.AdNetworks;

/// <summary>
/// The sandbox ad networks, one row each: the sandbox, the sample fills, the ad demo and the command line read them
/// from here. The services' "ads/networks.json", the creatives script and the game's adapters name the same networks.
/// </summary>
public static class SandboxNetworks
{
    public static readonly SandboxNetwork AdMob =
        new("admob", "AdMob", "admob", "admob", Banners: true, AdMobSdk.RewardBasedVideoAd.ResetShared, AdMobSdk.AdMobDemo.Show);

    public static readonly SandboxNetwork AudienceNetwork =
        new("facebook", "Audience Network", "fb", "fb", Banners: false, FbSdk.AdSettings.Reset, FbSdk.AudienceNetworkDemo.Show);

    public static readonly SandboxNetwork UnityAds =
        new("unityads", "Unity Ads", "u3d", "u3d2", Banners: false, UnitySdk.Advertisement.Reset, UnitySdk.UnityAdsDemo.Show);

    public static readonly SandboxNetwork Vungle =
        new("vungle", "Vungle", "vg", "vg5", Banners: false, VungleSdk.Vungle.Reset, VungleDemo.Show);

    public static readonly IReadOnlyList<SandboxNetwork> All = [AdMob, AudienceNetwork, UnityAds, Vungle];

    /// <summary>The network of that <see cref="SandboxNetwork.Name"/>, or null.</summary>
    public static SandboxNetwork? Named(string name) => All.FirstOrDefault(n => n.Name == name);

    /// <summary>The network whose ads are labelled with that display name, or null.</summary>
    public static SandboxNetwork? Displayed(string displayName) => All.FirstOrDefault(n => n.DisplayName == displayName);

    public static IEnumerable<string> Names => All.Select(n => n.Name);
}
