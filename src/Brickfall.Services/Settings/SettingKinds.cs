namespace Brickfall.Services.Settings;

/// <summary>The kinds of maker's settings the services themselves keep; other parts pick kinds of their own.</summary>
public static class SettingKinds
{
    /// <summary>Key: a sandbox network's name; value: the fields set over "ads/networks.json" (fill_rate, latency_ms, video_seconds).</summary>
    public const string Network = "network";

    /// <summary>Key: an online parameter's name; value: its text, set over "remote_config/params.json".</summary>
    public const string Parameter = "parameter";

    /// <summary>Key <see cref="FaultRulesKey"/>: the array of fault rules in force, in place of "faults.json".</summary>
    public const string Faults = "faults";

    public const string FaultRulesKey = "rules";

    /// <summary>Key <see cref="RefreshKey"/>: when the maker last asked games to fetch their parameters now.</summary>
    public const string Refresh = "refresh";

    public const string RefreshKey = "request";
}
