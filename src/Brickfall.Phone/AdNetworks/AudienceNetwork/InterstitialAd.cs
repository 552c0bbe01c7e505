using Brickfall.Runtime;

namespace Brickfall.Phone.AdNetworks.AudienceNetwork;

/// <summary>
/// A full-screen interstitial of one placement. Each load ends in <see cref="InterstitialAdDidLoad"/> or
/// <see cref="InterstitialAdDidFailWithError"/>; while shown, a tap on the ad reports
/// <see cref="InterstitialAdDidClick"/>, and closing it <see cref="InterstitialAdDidClose"/>.
/// </summary>
public sealed class InterstitialAd(string placementId)
{
    private AdFill? _loaded;
    private GameObject? _registered;

    public string PlacementId { get; } = placementId;

    public Action? InterstitialAdDidLoad { get; set; }
    public Action<string>? InterstitialAdDidFailWithError { get; set; }
    public Action? InterstitialAdDidClick { get; set; }
    public Action? InterstitialAdDidClose { get; set; }

    /// <summary>The scene object whose life the callbacks are bound to.</summary>
    public void Register(GameObject gameObject) => _registered = gameObject;

    public void LoadAd()
    {
        Debug.Log($"Audience Network sandbox: interstitial {PlacementId} loading");
        AdLoader.Load(new AdFillRequest(AudienceNetworkSdk.Name, AdKind.Interstitial, PlacementId),
            fill =>
            {
                _loaded = fill;
                if (AudienceNetworkSdk.CanCall(_registered)) InterstitialAdDidLoad?.Invoke();
            },
            error =>
            {
                if (AudienceNetworkSdk.CanCall(_registered)) InterstitialAdDidFailWithError?.Invoke(error);
            });
    }

    /// <summary>Shows the loaded ad; false when none is loaded.</summary>
    public bool Show()
    {
        if (_loaded is not { } fill) return false;
        _loaded = null;
        AdSandbox.Post(() =>
        {
            var view = FullScreenAdView.Open(AudienceNetworkSdk.DisplayName, AdKind.Interstitial, fill);
            if (view is null)
            {
                // A show always ends: one that could not open closes at once.
                Debug.LogWarning($"Audience Network sandbox: interstitial {PlacementId} not shown, another full-screen ad is up");
                if (AudienceNetworkSdk.CanCall(_registered)) InterstitialAdDidClose?.Invoke();
                return;
            }
            view.Clicked += () => AdSandbox.Post(() => { if (AudienceNetworkSdk.CanCall(_registered)) InterstitialAdDidClick?.Invoke(); });
            view.Closed += _ => AdSandbox.Post(() => { if (AudienceNetworkSdk.CanCall(_registered)) InterstitialAdDidClose?.Invoke(); });
        });
        return true;
    }
}
