namespace Brickfall.Ads;

/// <summary>Something that may have a banner on screen: an adapter, or a banner put up outside the mediation.</summary>
public interface IBannerHolder
{
    /// <summary>The banner it has on screen now; none while it is hidden, not loaded or destroyed.</summary>
    BannerSpace? BannerShown { get; }
}
