using Brickfall.Runtime;

namespace Brickfall.Phone.AdNetworks.AdMob;

/// <summary>
/// The one shared rewarded-video object. Each load ends in <see cref="OnAdLoaded"/> or <see cref="OnAdFailedToLoad"/>;
/// a show reports <see cref="OnAdOpening"/>, <see cref="OnAdRewarded"/> when the video runs to its end, then
/// <see cref="OnAdClosed"/>. A video closed early reports no reward.
/// </summary>
public sealed class RewardBasedVideoAd
{
    private static RewardBasedVideoAd? _instance { get => InstanceNow.Value; set => InstanceNow.Value = value; }
    private static readonly RunLocal<RewardBasedVideoAd?> InstanceNow = new("RewardBasedVideoAd.InstanceNow", (RewardBasedVideoAd?)null);
    private AdFill? _loaded;
    private string _loadedUnit = "";

    private RewardBasedVideoAd() { }

    public static RewardBasedVideoAd Instance => _instance ??= new RewardBasedVideoAd();

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<Reward>? OnAdRewarded;
    public event EventHandler<EventArgs>? OnAdClosed;

    public void LoadAd(AdRequest request, string adUnitId)
    {
        Debug.Log($"AdMob sandbox: rewarded video {adUnitId} loading ({request.Describe()})");
        AdLoader.Load(new AdFillRequest(AdMobNetwork.Name, AdKind.RewardedVideo, adUnitId),
            fill =>
            {
                _loaded = fill;
                _loadedUnit = adUnitId;
                OnAdLoaded?.Invoke(this, EventArgs.Empty);
            },
            message => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message)));
    }

    public bool IsLoaded() => _loaded is not null;

    public void Show()
    {
        if (_loaded is not { } fill)
        {
            Debug.Log("AdMob sandbox: no rewarded video is loaded, nothing to show");
            return;
        }
        _loaded = null;
        var unit = _loadedUnit;
        AdSandbox.Post(() =>
        {
            var view = FullScreenAdView.Open(AdMobNetwork.DisplayName, AdKind.RewardedVideo, fill);
            if (view is null)
            {
                // A show always ends: one that could not open closes at once, without a reward.
                Debug.LogWarning($"AdMob sandbox: rewarded video {unit} not shown, another full-screen ad is up");
                OnAdClosed?.Invoke(this, EventArgs.Empty);
                return;
            }
            view.Clicked += () => Debug.Log("AdMob sandbox: video tapped (a sample ad, nothing opens)");
            view.VideoCompleted += () => AdSandbox.Post(() => OnAdRewarded?.Invoke(this, new Reward("coins", 1)));
            view.Closed += _ => AdSandbox.Post(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
            OnAdOpening?.Invoke(this, EventArgs.Empty);
        });
    }

    internal static void ResetShared() => _instance = null;
}
