using System.Numerics;
using Brickfall.Runtime;

namespace Brickfall.Phone.AdNetworks.AdMob;

/// <summary>
/// A banner of one ad unit at the top or bottom of the screen. A loaded banner shows at once unless it was hidden;
/// each load ends in <see cref="OnAdLoaded"/> or <see cref="OnAdFailedToLoad"/>. A destroyed view reports nothing more.
/// Like the real SDK's view it tells the app its size in screen pixels and its edge, for the app's layout; its view
/// on the overlay is the sandbox's own.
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
        var pixels = new Vector2(adSize.Width, adSize.Height) * BannerAdView.PixelsPerUnit;
        _view = BannerAdView.Create(AdMobNetwork.DisplayName, position == AdPosition.Top, pixels);
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    /// <summary>The edge the banner sits at.</summary>
    public AdPosition Position { get; private set; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    /// <summary>The banner's view on the overlay, for the sandbox's tests to look at.</summary>
    internal BannerAdView View => _view;

    /// <summary>The banner's height in pixels of the phone's screen.</summary>
    public float GetHeightInPixels() => Size.Height * BannerAdView.PixelsPerUnit;

    /// <summary>The banner's width in pixels of the phone's screen.</summary>
    public float GetWidthInPixels() => Size.Width * BannerAdView.PixelsPerUnit;

    /// <summary>Moves the banner to the given edge, shown or not.</summary>
    public void SetPosition(AdPosition position)
    {
        if (_destroyed) return;
        Position = position;
        _view.MoveTo(position == AdPosition.Top);
    }

    public void LoadAd(AdRequest request)
    {
        if (_destroyed) return;
        Debug.Log($"AdMob sandbox: banner {AdUnitId} loading ({request.Describe()})");
        AdLoader.Load(new AdFillRequest(AdMobNetwork.Name, AdKind.Banner, AdUnitId),
            fill =>
            {
                if (_destroyed) return;
                _view.SetCreative(fill.CreativePath, fill.Paid);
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
