namespace Brickfall.Services.Settings;

/// <summary>One sandbox network's fill settings as the ad server uses them, with its made-up eCPM per kind.</summary>
public sealed record NetworkSettings(double FillRate, int LatencyMs, double VideoSeconds, double EcpmBanner, double EcpmInterstitial, double EcpmVideo)
{
    public double Ecpm(string kind) => kind switch
    {
        "banner" => EcpmBanner,
        "interstitial" => EcpmInterstitial,
        _ => EcpmVideo,
    };
}
