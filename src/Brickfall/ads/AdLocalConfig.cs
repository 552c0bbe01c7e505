namespace Brickfall.Ads;

/// <summary>The two built-in defaults that do not come from the online parameters.</summary>
public sealed class AdLocalConfig
{
    public const string DefaultEmail = "support@brickfall.game";

    public string email { get; set; } = DefaultEmail;

    public AdBannerPosition bannerPosition { get; set; } = AdBannerPosition.Bottom;
}
