using Brickfall.Phone.AdNetworks;
using Brickfall.Runtime;

namespace Brickfall.Platform;

/// <summary>
/// What a player sees of the network ads: the screen edges that banners take up, and of a full-screen ad whether one
/// is up, what kind, and its close button.
/// </summary>
public static class AdScreen
{
    /// <summary>Reference-screen units that banners on screen take from the bottom and from the top edge.</summary>
    public static (float Bottom, float Top) BannerInsets()
    {
        float bottom = 0, top = 0;
        // The overlay's own list: scanning every component for banners cost a walk over the whole board each frame.
        var banners = AdSandbox.Banners;
        for (var i = 0; i < banners.Count; i++)
        {
            var banner = banners[i];
            if (banner.IsDestroyed || !banner.Visible || !banner.GameObject.ActiveInHierarchy) continue;
            var height = banner.Rect.SizeDelta.Y;
            if (banner.AtTop) top = Math.Max(top, height);
            else bottom = Math.Max(bottom, height);
        }
        return (bottom, top);
    }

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
