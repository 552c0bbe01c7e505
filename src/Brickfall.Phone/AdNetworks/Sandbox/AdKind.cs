namespace Brickfall.Phone.AdNetworks;

/// <summary>The three kinds of ad a sandbox network serves.</summary>
public enum AdKind
{
    Banner,
    Interstitial,
    RewardedVideo,
}
