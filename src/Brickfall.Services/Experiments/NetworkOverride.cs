namespace Brickfall.Services.Experiments;

/// <summary>A variant's changes to one sandbox network's settings; a null field keeps the network's own value.</summary>
public sealed record NetworkOverride(
    double? FillRate = null,
    int? LatencyMs = null,
    double? VideoSeconds = null,
    double? EcpmBanner = null,
    double? EcpmInterstitial = null,
    double? EcpmVideo = null);
