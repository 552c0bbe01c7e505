using Brickfall.Phone.AdNetworks.AdMob;

namespace Brickfall.Ads;

/// <summary>
/// A banner put up outside the mediation and never hidden nor destroyed (the maker's ad demo): on screen from its
/// first load on.
/// </summary>
public sealed class OtherBanner : IBannerHolder
{
    private readonly BannerView _view;
    private bool _loaded;

    public OtherBanner(BannerView view)
    {
        _view = view;
        view.OnAdLoaded += (_, _) => _loaded = true;
    }

    public BannerSpace? BannerShown => _loaded ? BannerSpace.Of(_view) : null;
}
