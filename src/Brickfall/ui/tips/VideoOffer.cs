using Brickfall.Ads;
using Brickfall.Runtime;

namespace Brickfall.UI;

/// <summary>What the tips that offer a rewarded video do when the player takes the offer.</summary>
internal static class VideoOffer
{
    /// <summary>Closes the offering tip, then asks for a video without a finish hook, so a completed one gives the gift.</summary>
    public static void Take(UIFloatDialog offeringTip)
    {
        offeringTip.Close(true);
        if (Application.Platform != AppPlatform.Phone) return;
        var root = UIControl.gUIControl;
        if (root is null) return;
        if (AdSdk.Instance?.canWatchVideo() == true) root.ShowVideoOpen(null);
        else root.ShowVideoUnavailable();
    }
}
