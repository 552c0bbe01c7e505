/*
 * Puts four differently shaped ad SDKs behind one sequence, Prepare, Load, IsLoaded and Show, so
 * that a test can be run for a unit picked by name. Create builds the probe; callbacks then append
 * words to Events in the order they arrive, and the tests compare that list. Calls return before
 * their outcome is known, so the caller must run frames between the steps. The AdMob video, Unity
 * Ads and Vungle are reached through shared static objects, so probes of these networks are not
 * isolated from one another.
 */
using Brickfall.Phone.AdNetworks;
using Brickfall.Phone.AdNetworks.AdMob;
using Brickfall.Phone.AdNetworks.UnityAds;
using Brickfall.Phone.AdNetworks.VungleSdk;
using Fb = Brickfall.Phone.AdNetworks.AudienceNetwork;

namespace Brickfall.Tests.Phone.AdNetworks;

/// <summary>
/// One ad unit of one sandbox network, loaded and shown the way an adapter would, writing down what the SDK reported
/// in one vocabulary: "loaded", "failed: message", "opened", "click", "reward", "closed", or the network's own words
/// where it has no such event ("result: Finished" of Unity Ads, "finished: True" of Vungle, "unplayable").
/// </summary>
public abstract class AdUnitProbe
{
    /// <summary>
    /// Tests may clear this list between phases. The banner and Audience Network probes work out
    /// IsLoaded from it, so after a clear they answer false even if an ad is waiting.
    /// </summary>
    public List<string> Events { get; } = new();
    public abstract string Network { get; }
    public abstract AdKind Kind { get; }

    /// <summary>What the SDK needs before it can load (Vungle's initialisation); run frames after it.</summary>
    public virtual void Prepare() { }
    /// <summary>
    /// Only starts the load; its outcome shows up in Events, or in IsLoaded for Unity Ads, after
    /// frames have run.
    /// </summary>
    public abstract void Load();
    public abstract bool IsLoaded();
    public abstract void Show();

    /// <summary>The load outcomes only.</summary>
    public IEnumerable<string> LoadEnds => Events.Where(e => e == "loaded" || e.StartsWith("failed", StringComparison.Ordinal));

    public override string ToString() => $"{Network} {Kind}";

    /// <summary>
    /// Feeds the load theories, which expect "loaded" or "failed" in Events. Create also accepts
    /// "unity interstitial" and "unity video", but these log no load outcome and would fail there.
    /// </summary>
    public static readonly string[] Names =
        ["admob banner", "admob interstitial", "admob video", "fb interstitial", "fb video", "vungle interstitial", "vungle video"];

    /// <summary>
    /// Names are matched exactly, and an unknown one throws at once. The Unity placements "video"
    /// and "rewardedVideo" are also used directly by tests that query Advertisement, so they must
    /// stay in step.
    /// </summary>
    public static AdUnitProbe Create(string name) => name switch
    {
        "admob banner" => new AdMobBannerProbe(),
        "admob interstitial" => new AdMobInterstitialProbe(),
        "admob video" => new AdMobVideoProbe(),
        "fb interstitial" => new FbInterstitialProbe(),
        "fb video" => new FbVideoProbe(),
        "unity interstitial" => new UnityProbe("video", AdKind.Interstitial),
        "unity video" => new UnityProbe("rewardedVideo", AdKind.RewardedVideo),
        "vungle interstitial" => new VungleProbe("INTERSTITIAL-1", AdKind.Interstitial),
        "vungle video" => new VungleProbe("REWARDED-1", AdKind.RewardedVideo),
        _ => throw new ArgumentException(name),
    };
}

internal sealed class AdMobBannerProbe : AdUnitProbe
{
    private BannerView? _view;
    public override string Network => "admob";
    public override AdKind Kind => AdKind.Banner;
    /// <summary>
    /// The banner is built on first use, so making a probe creates no view. Create attaches the
    /// handlers before the first LoadAd can run.
    /// </summary>
    public BannerView View => _view ??= Create();

    private BannerView Create()
    {
        var v = new BannerView("banner-unit", AdSize.Banner, AdPosition.Bottom);
        v.OnAdLoaded += (_, _) => Events.Add("loaded");
        v.OnAdFailedToLoad += (_, e) => Events.Add("failed: " + e.Message);
        return v;
    }

    public override void Load() => View.LoadAd(new AdRequest.Builder().Build());
    /// <summary>
    /// Derived from the record, not from the view: once "loaded" has been written it stays true,
    /// even if a later load fails.
    /// </summary>
    public override bool IsLoaded() => Events.Contains("loaded");
    public override void Show() => View.Show();
}

internal sealed class AdMobInterstitialProbe : AdUnitProbe
{
    private readonly InterstitialAd _ad = new("interstitial-unit");
    public override string Network => "admob";
    public override AdKind Kind => AdKind.Interstitial;

    /// <summary>
    /// Subscribing in the constructor ensures that no event of a later load is missed.
    /// </summary>
    public AdMobInterstitialProbe()
    {
        _ad.OnAdLoaded += (_, _) => Events.Add("loaded");
        _ad.OnAdFailedToLoad += (_, e) => Events.Add("failed: " + e.Message);
        _ad.OnAdOpening += (_, _) => Events.Add("opened");
        _ad.OnAdClosed += (_, _) => Events.Add("closed");
    }

    public override void Load() => _ad.LoadAd(new AdRequest.Builder().AddExtra("npa", "1").Build());
    public override bool IsLoaded() => _ad.IsLoaded();
    public override void Show() => _ad.Show();
}

internal sealed class AdMobVideoProbe : AdUnitProbe
{
    /// <summary>
    /// One instance serves the whole app. Each probe adds its handlers to it, so two live probes
    /// would both record the same event.
    /// </summary>
    private static RewardBasedVideoAd Ad => RewardBasedVideoAd.Instance;
    public override string Network => "admob";
    public override AdKind Kind => AdKind.RewardedVideo;

    public AdMobVideoProbe()
    {
        Ad.OnAdLoaded += (_, _) => Events.Add("loaded");
        Ad.OnAdFailedToLoad += (_, e) => Events.Add("failed: " + e.Message);
        Ad.OnAdOpening += (_, _) => Events.Add("opened");
        Ad.OnAdRewarded += (_, _) => Events.Add("reward");
        Ad.OnAdClosed += (_, _) => Events.Add("closed");
    }

    /// <summary>
    /// The unit id goes with each load, because the shared instance is not tied to one unit.
    /// </summary>
    public override void Load() => Ad.LoadAd(new AdRequest.Builder().Build(), "video-unit");
    public override bool IsLoaded() => Ad.IsLoaded();
    public override void Show() => Ad.Show();
}

internal sealed class FbInterstitialProbe : AdUnitProbe
{
    private readonly Fb.InterstitialAd _ad = new("fb-interstitial");
    public override string Network => "facebook";
    public override AdKind Kind => AdKind.Interstitial;

    public FbInterstitialProbe()
    {
        // These callbacks are assigned, not added with +=, so each holds one handler and a second
        // assignment would replace the first.
        _ad.InterstitialAdDidLoad = () => Events.Add("loaded");
        _ad.InterstitialAdDidFailWithError = e => Events.Add("failed: " + e);
        _ad.InterstitialAdDidClick = () => Events.Add("click");
        _ad.InterstitialAdDidClose = () => Events.Add("closed");
    }

    public override void Load() => _ad.LoadAd();
    /// <summary>
    /// True only while "loaded" is the latest entry: a following "click" or "closed" turns it
    /// false, and an empty list gives null and so false.
    /// </summary>
    public override bool IsLoaded() => Events.LastOrDefault() == "loaded";
    public override void Show() => _ad.Show();
}

internal sealed class FbVideoProbe : AdUnitProbe
{
    private readonly Fb.RewardedVideoAd _ad = new("fb-rewarded");
    public override string Network => "facebook";
    public override AdKind Kind => AdKind.RewardedVideo;
    /// <summary>Whether the video was still on screen when its completion arrived.</summary>
    public bool? OpenAtCompletion { get; private set; }

    public FbVideoProbe()
    {
        _ad.RewardedVideoAdDidLoad = () => Events.Add("loaded");
        _ad.RewardedVideoAdDidFailWithError = e => Events.Add("failed: " + e);
        // The impression callback is what this probe records as "opened".
        _ad.RewardedVideoAdWillLogImpression = () => Events.Add("opened");
        _ad.RewardedVideoAdDidClick = () => Events.Add("click");
        _ad.RewardedVideoAdComplete = () =>
        {
            // Read inside the callback, because by the time a test looks the ad may have closed.
            // The property stays null until a completion arrives, which keeps "never completed"
            // apart from "completed after closing".
            OpenAtCompletion = AdSandbox.OpenFullScreenAd is not null;
            Events.Add("reward");
        };
        _ad.RewardedVideoAdDidClose = () => Events.Add("closed");
    }

    public override void Load() => _ad.LoadAd();
    public override bool IsLoaded() => Events.LastOrDefault() == "loaded";
    public override void Show() => _ad.Show();
}

/// <summary>
/// Subscribes to nothing: its only entries come from the callback passed with each Show, so its
/// loads leave no trace in Events.
/// </summary>
internal sealed class UnityProbe(string placement, AdKind kind) : AdUnitProbe
{
    public override string Network => "unityads";
    public override AdKind Kind => kind;

    /// <summary>
    /// Needed before Load, since a readiness query made before initialisation starts nothing.
    /// </summary>
    public override void Prepare() => Advertisement.Initialize("game-1", testMode: false);
    /// <summary>
    /// The query doubles as the load request, so the answer is dropped here.
    /// </summary>
    public override void Load() => Advertisement.IsReady(placement);
    /// <summary>
    /// Because asking can start a load, calling this on an empty placement is not free of side
    /// effects.
    /// </summary>
    public override bool IsLoaded() => Advertisement.IsReady(placement);

    public override void Show() =>
        Advertisement.Show(placement, new ShowOptions { ResultCallback = r => Events.Add("result: " + r) });
}

internal sealed class VungleProbe : AdUnitProbe
{
    private readonly string _placement;
    /// <summary>
    /// Tells apart two meanings of the same notice. "Not playable" during a show means the ad was
    /// used up and is logged as "unplayable"; at other times it means that a load failed.
    /// </summary>
    private bool _playing;

    public VungleProbe(string placement, AdKind kind)
    {
        _placement = placement;
        Kind = kind;
        Vungle.AdPlayableEvent += (p, playable) =>
        {
            // The events are static and report on every placement, so notices for others are
            // skipped.
            if (p != _placement) return;
            Events.Add(playable ? "loaded" : _playing ? "unplayable" : "failed: not playable");
        };
        Vungle.OnAdFinishedEvent += (p, e) =>
        {
            if (p != _placement) return;
            // From here on a "not playable" notice counts as a failed load again, such as one from
            // the reload that follows a show.
            _playing = false;
            Events.Add("finished: " + e.IsCompletedView);
        };
    }

    public override string Network => "vungle";
    public override AdKind Kind { get; }

    public override void Prepare() => Vungle.Init("app-1", [_placement]);
    public override void Load() => Vungle.LoadAd(_placement);
    public override bool IsLoaded() => Vungle.IsAdvertAvailable(_placement);

    public override void Show()
    {
        // Set before PlayAd, so that a notice raised during that call is already taken as part of
        // the show.
        _playing = true;
        Vungle.PlayAd(_placement);
    }
}
