using Brickfall.Phone.AdNetworks;
using Brickfall.Runtime;

namespace Brickfall.Platform;

/// <summary>
/// What a player sees of a full-screen network ad on the emulated phone's overlay: whether one is up, what kind, and
/// its close button. (Banners tell the ad layer their size themselves.)
/// </summary>
public static class AdScreen
{
    /// <summary>A full-screen ad covers the game.</summary>
    public static bool IsUp => AdSandbox.OpenFullScreenAd is not null;

    /// <summary>The ad up is a rewarded video.</summary>
    public static bool IsVideo => AdSandbox.OpenFullScreenAd?.Kind == AdKind.RewardedVideo;

    /// <summary>The rewarded video up has run to its end.</summary>
    public static bool VideoEnded => AdSandbox.OpenFullScreenAd?.Completed ?? false;

    /// <summary>Seconds the ad has been up.</summary>
    public static double SecondsUp => AdSandbox.OpenFullScreenAd?.Elapsed ?? 0;

    /// <summary>The close button, while it shows.</summary>
    public static Transform? CloseButton =>
        AdSandbox.OpenFullScreenAd is { CanClose: true } ad && ad.CloseButton.GameObject.ActiveInHierarchy ? ad.CloseButton.Transform : null;
}
