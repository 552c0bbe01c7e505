namespace Brickfall.Ads;

// The room the banners on screen take, as their SDKs report it, for the game's layout.
public sealed partial class AdSdk
{
    /// <summary>Banners put up outside the mediation (the maker's ad demo), which the game keeps clear of all the same.</summary>
    public List<IBannerHolder> otherBanners { get; } = new();

    /// <summary>
    /// Screen pixels that the banners on screen take from the bottom and from the top edge: the adapters' and the
    /// other banners' own reports. Asked every frame, so it walks the lists and makes nothing.
    /// </summary>
    public (float Bottom, float Top) BannerInsets()
    {
        float bottom = 0, top = 0;
        foreach (var ad in adList) Add(ad.BannerShown, ref bottom, ref top);
        foreach (var other in otherBanners) Add(other.BannerShown, ref bottom, ref top);
        return (bottom, top);
    }

    private static void Add(BannerSpace? banner, ref float bottom, ref float top)
    {
        if (banner is not { } b) return;
        if (b.Edge == AdBannerPosition.Top) top = Math.Max(top, b.HeightInPixels);
        else bottom = Math.Max(bottom, b.HeightInPixels);
    }
}
