namespace Brickfall.Phone.AdNetworks;

/// <summary>
/// One sandbox ad network. <see cref="Name"/> is how the ad server, the sample creatives, analytics and the command
/// line know it; <see cref="ProviderKey"/> and <see cref="AdapterName"/> are the game's names for it (the key of
/// "ad_provider" that creates its adapter, and the adapter's own name, under which it reads its online values).
/// </summary>
/// <param name="Banners">Whether the network serves banners (only banners of these can be shown in the demo).</param>
/// <param name="Reset">Forgets everything the network's SDK holds.</param>
/// <param name="ShowDemo">Loads a demo interstitial (false) or rewarded video (true) and shows it once loaded.</param>
public sealed record SandboxNetwork(
    string Name,
    string DisplayName,
    string ProviderKey,
    string AdapterName,
    bool Banners,
    Action Reset,
    Action<bool> ShowDemo);
