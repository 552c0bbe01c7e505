using Brickfall.Runtime;

namespace Brickfall.Phone.AdNetworks.AdMob;

/// <summary>
/// A full-screen interstitial of one ad unit. Each load ends in <see cref="OnAdLoaded"/> or
/// <see cref="OnAdFailedToLoad"/>; a show reports <see cref="OnAdOpening"/>, then <see cref="OnAdClosed"/>, and uses
/// the loaded ad up (load again for the next one).
/// </summary>
public sealed class InterstitialAd(string adUnitId)
{
    private AdFill? _loaded;
    private bool _destroyed;

    public string AdUnitId { get; } = adUnitId;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;

    public void LoadAd(AdRequest request)
    {
        if (_destroyed) return;
        Debug.Log($"AdMob sandbox: interstitial {AdUnitId} loading ({request.Describe()})");
        AdLoader.Load(new AdFillRequest(AdMobNetwork.Name, AdKind.Interstitial, AdUnitId),
            fill =>
            {
                if (_destroyed) return;
                _loaded = fill;
                OnAdLoaded?.Invoke(this, EventArgs.Empty);
            },
            message =>
            {
                if (!_destroyed) OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));
            });
    }

    public bool IsLoaded() => !_destroyed && _loaded is not null;

    public void Show()
    {
        if (!IsLoaded())
        {
            Debug.Log($"AdMob sandbox: interstitial {AdUnitId} is not loaded, nothing to show");
            return;
        }
        var fill = _loaded!;
        _loaded = null;
        AdSandbox.Post(() =>
        {
            var view = FullScreenAdView.Open(AdMobNetwork.DisplayName, AdKind.Interstitial, fill);
            if (view is null)
            {
                // A show always ends: one that could not open closes at once.
                Debug.LogWarning($"AdMob sandbox: interstitial {AdUnitId} not shown, another full-screen ad is up");
                if (!_destroyed) OnAdClosed?.Invoke(this, EventArgs.Empty);
                return;
            }
            view.Clicked += () => Debug.Log("AdMob sandbox: interstitial tapped (a sample ad, nothing opens)");
            view.Closed += _ => AdSandbox.Post(() => { if (!_destroyed) OnAdClosed?.Invoke(this, EventArgs.Empty); });
            if (!_destroyed) OnAdOpening?.Invoke(this, EventArgs.Empty);
        });
    }

    public void Destroy()
    {
        _destroyed = true;
        _loaded = null;
    }
}
