using System.Numerics;
using Brickfall.Phone.AdNetworks;

namespace Brickfall.Platform;

/// <summary>A banner on screen as a player sees it: which one, how many ads it has shown, its network, its middle on the screen.</summary>
public readonly record struct ShownBanner(object Banner, int Impressions, string NetworkDisplayName, Vector2 Middle)
{
    /// <summary>The network as analytics names it ("admob", …); looked up only when asked.</summary>
    public string Network => AdShowReport.NetworkKey(NetworkDisplayName);
}
