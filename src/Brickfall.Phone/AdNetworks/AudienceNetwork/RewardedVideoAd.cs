using Brickfall.Runtime;

namespace Brickfall.Phone.AdNetworks.AudienceNetwork;

/// <summary>
/// A rewarded video of one placement. Each load ends in <see cref="RewardedVideoAdDidLoad"/> or
/// <see cref="RewardedVideoAdDidFailWithError"/>. A show reports <see cref="RewardedVideoAdWillLogImpression"/> as it
/// opens, <see cref="RewardedVideoAdDidClick"/> on a tap, <see cref="RewardedVideoAdComplete"/> when the video runs to
/// its end (while it is still on screen) and <see cref="RewardedVideoAdDidClose"/> when it is closed.
/// </summary>
public sealed class RewardedVideoAd(string placementId)
{
    private AdFill? _loaded;
    private GameObject? _registered;

    public string PlacementId { get; } = placementId;

    public Action? RewardedVideoAdDidLoad { get; set; }
    public Action<string>? RewardedVideoAdDidFailWithError { get; set; }
    public Action? RewardedVideoAdWillLogImpression { get; set; }
    public Action? RewardedVideoAdDidClick { get; set; }
    public Action? RewardedVideoAdComplete { get; set; }
    public Action? RewardedVideoAdDidClose { get; set; }

    public void Register(GameObject gameObject) => _registered = gameObject;

    public void LoadAd()
    {
        Debug.Log($"Audience Network sandbox: rewarded video {PlacementId} loading");
        AdLoader.Load(new AdFillRequest(AudienceNetworkSdk.Name, AdKind.RewardedVideo, PlacementId),
            fill =>
            {
                _loaded = fill;
                Call(RewardedVideoAdDidLoad);
            },
            error =>
            {
                if (AudienceNetworkSdk.CanCall(_registered)) RewardedVideoAdDidFailWithError?.Invoke(error);
            });
    }

    /// <summary>Shows the loaded video; false when none is loaded.</summary>
    public bool Show()
    {
        if (_loaded is not { } fill) return false;
        _loaded = null;
        AdSandbox.Post(() =>
        {
            var view = FullScreenAdView.Open(AudienceNetworkSdk.DisplayName, AdKind.RewardedVideo, fill);
            if (view is null)
            {
                // A show always ends: one that could not open closes at once, without completion.
                Debug.LogWarning($"Audience Network sandbox: rewarded video {PlacementId} not shown, another full-screen ad is up");
                Call(RewardedVideoAdDidClose);
                return;
            }
            view.Clicked += () => AdSandbox.Post(() => Call(RewardedVideoAdDidClick));
            view.VideoCompleted += () => AdSandbox.Post(() => Call(RewardedVideoAdComplete));
            view.Closed += _ => AdSandbox.Post(() => Call(RewardedVideoAdDidClose));
            Call(RewardedVideoAdWillLogImpression);
        });
        return true;
    }

    private void Call(Action? callback)
    {
        if (AudienceNetworkSdk.CanCall(_registered)) callback?.Invoke();
    }
}
