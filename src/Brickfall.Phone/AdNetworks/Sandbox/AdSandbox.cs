using Brickfall.Runtime;

namespace Brickfall.Phone.AdNetworks;

/// <summary>
/// What the four sandbox networks share: where fills come from, how long a load may take, and the overlay their ads
/// are drawn on, which is made on first use in the running engine's overlay scene.
/// </summary>
public static class AdSandbox
{
    public const double DefaultLoadDeadlineSeconds = 10;
    public const double DefaultInterstitialCloseDelaySeconds = 3;

    private static IAdFillSource? _fillSource { get => FillSourceNow.Value; set => FillSourceNow.Value = value; }
    private static readonly RunLocal<IAdFillSource?> FillSourceNow = new("AdSandbox.FillSourceNow", (IAdFillSource?)null);
    private static AdOverlay? _overlay { get => OverlayNow.Value; set => OverlayNow.Value = value; }
    private static readonly RunLocal<AdOverlay?> OverlayNow = new("AdSandbox.OverlayNow", (AdOverlay?)null);
    private static Engine? _overlayEngine { get => OverlayEngine.Value; set => OverlayEngine.Value = value; }
    private static readonly RunLocal<Engine?> OverlayEngine = new("AdSandbox.OverlayEngine", (Engine?)null);

    /// <summary>The ad server the networks ask; the committed sample creatives until another is set.</summary>
    public static IAdFillSource FillSource
    {
        get => _fillSource ??= SampleAdFills.Create();
        set => _fillSource = value;
    }

    /// <summary>A load with no answer by then fails with "Timeout".</summary>
    public static double LoadDeadlineSeconds { get => LoadDeadline.Value; set => LoadDeadline.Value = value; }
    private static readonly RunLocal<double> LoadDeadline = new("AdSandbox.LoadDeadline", DefaultLoadDeadlineSeconds);

    /// <summary>How long an interstitial stays up before its close button shows.</summary>
    public static double InterstitialCloseDelaySeconds { get => InterstitialCloseDelay.Value; set => InterstitialCloseDelay.Value = value; }
    private static readonly RunLocal<double> InterstitialCloseDelay = new("AdSandbox.InterstitialCloseDelay", DefaultInterstitialCloseDelaySeconds);

    /// <summary>The overlay of the running engine.</summary>
    internal static AdOverlay Overlay
    {
        get
        {
            var engine = Engine.Current;
            if (_overlay is null || _overlayEngine != engine || !_overlay.IsAlive())
            {
                _overlay = AdOverlay.Create();
                _overlayEngine = engine;
            }
            return _overlay;
        }
    }

    /// <summary>The sandbox clock, which keeps running while a full-screen ad holds the game.</summary>
    public static SandboxScheduler Scheduler => Overlay.Scheduler;

    /// <summary>The full-screen ad on screen, if any.</summary>
    internal static FullScreenAdView? OpenFullScreenAd => CurrentOverlay?.FullScreen;

    /// <summary>
    /// Adds what <paramref name="shown"/> makes of each banner on screen now to <paramref name="into"/>. A simulated player
    /// looks every frame, so this allocates nothing of its own.
    /// </summary>
    internal static void AddVisibleBanners<T>(List<T> into, Func<BannerAdView, T> shown)
    {
        if (CurrentOverlay is not { } overlay) return;
        var children = overlay.Root.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].GameObject.GetComponent<BannerAdView>() is { Visible: true } banner) into.Add(shown(banner));
    }

    private static AdOverlay? CurrentOverlay => _overlay is { } o && o.IsAlive() && _overlayEngine == Engine.Current ? o : null;

    /// <summary>Runs an SDK event on the main thread, never inside the call that caused it.</summary>
    internal static void Post(Action action) => Engine.Current.MainThread.Post(action);

    /// <summary>Back to the state at start: sample fills, default timings, every network's state forgotten.</summary>
    public static void Reset()
    {
        _fillSource = null;
        _overlay = null;
        _overlayEngine = null;
        LoadDeadlineSeconds = DefaultLoadDeadlineSeconds;
        InterstitialCloseDelaySeconds = DefaultInterstitialCloseDelaySeconds;
        foreach (var network in SandboxNetworks.All) network.Reset();
    }
}
