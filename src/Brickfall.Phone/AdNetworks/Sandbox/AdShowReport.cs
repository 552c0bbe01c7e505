using Brickfall.Phone.Analytics;
using Brickfall.Runtime.Analytics;

namespace Brickfall.Phone.AdNetworks;

/// <summary>
/// The show side of the sandbox networks as analytics events, as a real network's SDK reports them: impression (with
/// its paid value), click, rewarded video watched to its end, rewarded video closed before its end.
/// </summary>
internal static class AdShowReport
{
    /// <summary>An impression with what it paid, in the fields a paid-impression callback fills.</summary>
    public static void Impression(string displayName, AdKind kind, AdRevenue paid) =>
        DeviceAnalytics.ReportAd(AnalyticsEvents.AdImpression.Name, NetworkKey(displayName), KindName(kind),
            new AnalyticsArg(EventArgSpecs.ValueMicros.Name, paid.ValueMicros), new AnalyticsArg(EventArgSpecs.Currency.Name, paid.Currency),
            new AnalyticsArg(EventArgSpecs.Precision.Name, paid.Precision));

    public static void Click(string displayName, AdKind kind) => Report(AnalyticsEvents.AdClick.Name, displayName, kind);

    public static void Reward(string displayName) => Report(AnalyticsEvents.AdReward.Name, displayName, AdKind.RewardedVideo);

    public static void CloseEarly(string displayName) => Report(AnalyticsEvents.AdCloseEarly.Name, displayName, AdKind.RewardedVideo);

    /// <summary>The network's name as the ad server knows it ("admob", "facebook", "unityads", "vungle").</summary>
    public static string NetworkKey(string displayName) =>
        SandboxNetworks.Displayed(displayName)?.Name ?? displayName.ToLowerInvariant();

    public static string KindName(AdKind kind) => kind switch
    {
        AdKind.Banner => "banner",
        AdKind.Interstitial => "interstitial",
        _ => "video",
    };

    private static void Report(string name, string displayName, AdKind kind) =>
        DeviceAnalytics.ReportAd(name, NetworkKey(displayName), KindName(kind));
}
