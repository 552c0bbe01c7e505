namespace Brickfall.Phone.AdNetworks;

/// <summary>
/// The kind of a Unity Ads or Vungle placement, which those networks set up in their dashboards rather than in code:
/// in the sandbox a placement whose id mentions "reward" is a rewarded video, any other an interstitial (Unity's
/// default placements are "video", skippable, and "rewardedVideo").
/// </summary>
public static class PlacementKinds
{
    public static AdKind Of(string placementId) =>
        placementId.Contains("reward", StringComparison.OrdinalIgnoreCase) ? AdKind.RewardedVideo : AdKind.Interstitial;
}
