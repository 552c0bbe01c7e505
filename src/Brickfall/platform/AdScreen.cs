using System.Numerics;
using Brickfall.Phone.AdNetworks;
using Brickfall.Runtime;

namespace Brickfall.Platform;

/// <summary>
/// What a player sees of a network ad on the emulated phone's overlay: whether a full-screen one is up, what kind,
/// its close button and the creative to tap; and the banners on screen. (Banners tell the ad layer their size themselves.)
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

    /// <summary>The full-screen ad up, to tell one ad from the next; null when none is.</summary>
    public static object? Current => AdSandbox.OpenFullScreenAd;

    /// <summary>The network of the ad up as analytics names it ("admob", …); "" when none is.</summary>
    public static string Network => AdSandbox.OpenFullScreenAd is { } ad ? AdShowReport.NetworkKey(ad.Network) : "";

    /// <summary>The kind of the ad up as analytics names it ("interstitial", "video"); "" when none is.</summary>
    public static string Kind => AdSandbox.OpenFullScreenAd is { } ad ? AdShowReport.KindName(ad.Kind) : "";

    /// <summary>Where a tap on the ad up is a click on it.</summary>
    public static Transform? Creative => AdSandbox.OpenFullScreenAd?.CreativeTapArea.Transform;

    /// <summary>The banners on screen: each with the impressions it has counted, so a newly loaded ad can be told.</summary>
    public static IReadOnlyList<ShownBanner> Banners()
    {
        var banners = new List<ShownBanner>();
        CollectBanners(banners);
        return banners;
    }

    /// <summary><see cref="Banners"/> into a list of the caller's, emptied first: for a look every frame.</summary>
    public static void CollectBanners(List<ShownBanner> into)
    {
        into.Clear();
        AdSandbox.AddVisibleBanners(into, static banner =>
        {
            // A banner lies centred on the top or bottom edge; one unit of the overlay's canvas is one pixel of the screen.
            var screen = InputState.ScreenSize;
            var half = banner.Rect.SizeDelta.Y / 2;
            return new ShownBanner(banner, banner.Impressions, banner.Network, new Vector2(screen.X / 2, banner.AtTop ? screen.Y - half : half));
        });
    }

    /// <summary>The close button, while it shows.</summary>
    public static Transform? CloseButton =>
        AdSandbox.OpenFullScreenAd is { CanClose: true } ad && ad.CloseButton.GameObject.ActiveInHierarchy ? ad.CloseButton.Transform : null;
}
