using Brickfall.Runtime;

namespace Brickfall.Phone.AdNetworks.AdMob;

/// <summary>
/// A banner of one ad unit at the top or bottom of the screen. A loaded banner shows at once unless it was hidden;
/// each load ends in <see cref="OnAdLoaded"/> or <see cref="OnAdFailedToLoad"/>. A destroyed view reports nothing more.
/// </summary>
public sealed class BannerView
{
    private readonly BannerAdView _view;
    private bool _destroyed;

    public BannerView(string adUnitId, AdSize adSize, AdPosition position)
    {
        AdUnitId = adUnitId;
        Size = adSize;
        Position = position;
        _view = BannerAdView.Create(AdMobNetwork.DisplayName, position == AdPosition.Top);
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    /// <summary>The banner's view on the overlay (for looking at it; the app drives it through this object).</summary>
    public BannerAdView View => _view;

    public void LoadAd(AdRequest request)
    {
        if (_destroyed) return;
        Debug.Log($"AdMob sandbox: banner {AdUnitId} loading ({request.Describe()})");
        AdLoader.Load(new AdFillRequest(AdMobNetwork.Name, AdKind.Banner, AdUnitId),
            fill =>
            {
                if (_destroyed) return;
                _view.SetCreative(fill.CreativePath);
                OnAdLoaded?.Invoke(this, EventArgs.Empty);
            },
            message =>
            {
                if (!_destroyed) OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));
            });
    }

    public void Show()
    {
        if (!_destroyed) _view.SetWanted(true);
    }

    public void Hide()
    {
        if (!_destroyed) _view.SetWanted(false);
    }

    public void Destroy()
    {
        if (_destroyed) return;
        _destroyed = true;
        if (_view.IsAlive()) _view.Remove();
    }
}
