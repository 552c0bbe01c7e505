namespace Brickfall.Phone.AdNetworks;

/// <summary>How a self-loading network tries a failed placement again.</summary>
internal enum PlacementRetry
{
    /// <summary>When the placement is next asked about, once the wait is over (Unity Ads).</summary>
    WhenAsked,
    /// <summary>By itself when the wait is over (Vungle).</summary>
    Scheduled,
}
