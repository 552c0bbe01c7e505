namespace Brickfall.Phone.AdNetworks;

/// <summary>
/// The committed sample creatives (made by tools/ad-creatives): a banner, an interstitial and a video picture for
/// each sandbox network, and one soundtrack for the videos.
/// </summary>
public static class SampleAdFills
{
    public const double VideoSeconds = 15;

    public static string Directory => Path.Combine(AppContext.BaseDirectory, "AdNetworks", "creatives");

    public static string Picture(string network, AdKind kind) => Path.Combine(Directory, $"{network}-{FileKind(kind)}.png");

    public static string Soundtrack => Path.Combine(Directory, "video-soundtrack.wav");

    public static AdFill Fill(string network, AdKind kind) =>
        kind == AdKind.RewardedVideo ? new AdFill(Picture(network, kind), VideoSeconds, Soundtrack) : new AdFill(Picture(network, kind));

    /// <summary>Every network fills every kind after a short latency.</summary>
    public static ScriptedAdFillSource Create(double latencySeconds = 0.5)
    {
        var source = new ScriptedAdFillSource();
        foreach (var network in SandboxNetworks.Names)
            foreach (var kind in Enum.GetValues<AdKind>())
                source.Always(network, kind, ScriptedAdOutcome.Filled(Fill(network, kind), latencySeconds));
        return source;
    }

    private static string FileKind(AdKind kind) => kind switch
    {
        AdKind.Banner => "banner",
        AdKind.Interstitial => "interstitial",
        _ => "video",
    };
}
