using Brickfall.Phone.AdNetworks.AdMob;

namespace Brickfall.Ads;

/// <summary>A banner on screen as its network's SDK reports it: its height in screen pixels and the edge it sits at.</summary>
public readonly record struct BannerSpace(float HeightInPixels, AdBannerPosition Edge)
{
    /// <summary>What an AdMob banner view says of itself.</summary>
    public static BannerSpace Of(BannerView view) =>
        new(view.GetHeightInPixels(), view.Position == AdPosition.Top ? AdBannerPosition.Top : AdBannerPosition.Bottom);
}
