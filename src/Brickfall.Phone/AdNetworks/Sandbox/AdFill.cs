namespace Brickfall.Phone.AdNetworks;

/// <summary>
/// An ad the server chose: the creative picture (a file on disk), for videos their length in seconds and the
/// soundtrack (a file, or none for a silent video), and what its impression pays (unknown when the server gave no price).
/// </summary>
public sealed record AdFill(string CreativePath, double VideoSeconds = 0, string? SoundPath = null, AdRevenue? Revenue = null)
{
    public AdRevenue Paid => Revenue ?? AdRevenue.Unknown;
}

/// <summary>The server's answer to one request: a fill, or no fill with the reason the SDK reports.</summary>
public sealed record AdFillAnswer(AdFill? Fill, string Error)
{
    public static AdFillAnswer Filled(AdFill fill) => new(fill, "");

    public static AdFillAnswer NoFill(string reason = "No fill") => new(null, reason);
}
