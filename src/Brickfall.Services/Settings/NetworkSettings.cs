namespace Brickfall.Services.Settings;

/// <summary>One sandbox network's fill settings as the ad server uses them.</summary>
public sealed record NetworkSettings(double FillRate, int LatencyMs, double VideoSeconds);
