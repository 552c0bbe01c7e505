namespace Brickfall.Services.Analytics;

/// <summary>What the collector takes in one request.</summary>
public static class BatchLimits
{
    public const int MaxBatchBytes = 1024 * 1024;
    public const int MaxEventBytes = 64 * 1024;
    public const int MaxNameLength = 100;
    public const int MaxRunLength = 100;
    public const int MaxVersionLength = 100;

    /// <summary>Events before this are kept but flagged: no player of ours sent them.</summary>
    public static readonly DateTime EarliestPlausible = new(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>How far ahead of the server's clock a device's clock may run before its events are flagged.</summary>
    public static readonly TimeSpan FutureTolerance = TimeSpan.FromDays(1);

    public static readonly IReadOnlySet<string> Profiles = new HashSet<string>(StringComparer.Ordinal)
    {
        "", Brickfall.Runtime.Analytics.EventFields.Profiles.Phone, Brickfall.Runtime.Analytics.EventFields.Profiles.Desktop,
    };

    public static readonly IReadOnlySet<string> Kinds = new HashSet<string>(StringComparer.Ordinal) { "", "banner", "interstitial", "video" };
}
