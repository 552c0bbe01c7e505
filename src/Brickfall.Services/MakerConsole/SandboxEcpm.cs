namespace Brickfall.Services.MakerConsole;

/// <summary>A change of a sandbox network's made-up eCPM (USD per thousand impressions) per kind; null leaves one as it is.</summary>
public sealed record SandboxEcpm(double? Banner, double? Interstitial, double? Video)
{
    public const double Highest = 1000;

    public string? Refusal()
    {
        foreach (var (name, value) in new[] { ("ecpm_banner", Banner), ("ecpm_interstitial", Interstitial), ("ecpm_video", Video) })
            if (value is { } v && !(v >= 0 && v <= Highest)) return $"{name} must lie between 0 and {Highest:0}";
        return null;
    }
}
