using Brickfall.Runtime;

namespace Brickfall.Phone.AdNetworks.UnityAds;

/// <summary>
/// The Unity Ads SDK: initialised once with the game id, after which it keeps each placement loaded by itself. A
/// placement starts loading the first time it is asked about once the SDK is initialised, loads again after every
/// show, and after a failed load is tried again when asked after <see cref="RetryAfterSeconds"/>. A show ends in
/// exactly one result: finished (an interstitial shown, a video run to its end), skipped (a video closed early) or
/// failed (nothing ready, or the screen was taken).
/// </summary>
public static class Advertisement
{
    public const string Network = "unityads";
    public const string DisplayName = "Unity Ads";
    public const double InitializeSeconds = 0.3;
    public const double RetryAfterSeconds = 30;

    private static Dictionary<string, Placement> Placements => PlacementsNow.Value;
    private static readonly RunLocal<Dictionary<string, Placement>> PlacementsNow = new("Advertisement.PlacementsNow", () => new(StringComparer.Ordinal));
    private static Dictionary<string, MetaData> Meta => MetaNow.Value;
    private static readonly RunLocal<Dictionary<string, MetaData>> MetaNow = new("Advertisement.MetaNow", () => new(StringComparer.Ordinal));
    private static bool _initializing { get => Initializing.Value; set => Initializing.Value = value; }
    private static readonly RunLocal<bool> Initializing = new("Advertisement.Initializing", false);

    public static bool IsInitialized { get => Initialized.Value; private set => Initialized.Value = value; }
    private static readonly RunLocal<bool> Initialized = new("Advertisement.Initialized", false);

    /// <summary>The game id of the last initialisation.</summary>
    public static string GameId { get => GameIdNow.Value; private set => GameIdNow.Value = value; }
    private static readonly RunLocal<string> GameIdNow = new("Advertisement.GameIdNow", "");

    /// <summary>The SDK runs on phones only.</summary>
    public static bool IsSupported() => Application.Platform == AppPlatform.Phone;

    public static void SetMetaData(MetaData metaData)
    {
        if (!Meta.TryGetValue(metaData.Category, out var known)) Meta[metaData.Category] = known = new MetaData(metaData.Category);
        foreach (var (key, value) in metaData.Values) known.Set(key, value);
        Debug.Log($"Unity Ads sandbox: metadata {metaData.Category} set ({string.Join(", ", metaData.Values.Select(v => v.Key + "=" + v.Value))})");
    }

    /// <summary>A value set through <see cref="SetMetaData"/>, or null.</summary>
    public static object? GetMetaData(string category, string key) => Meta.GetValueOrDefault(category)?.Get(key);

    public static void Initialize(string gameId, bool testMode)
    {
        if (!IsSupported() || IsInitialized || _initializing) return;
        _initializing = true;
        GameId = gameId;
        Debug.Log($"Unity Ads sandbox: initialising game {gameId}{(testMode ? " in test mode" : "")}");
        AdSandbox.Scheduler.After(InitializeSeconds, () =>
        {
            _initializing = false;
            IsInitialized = true;
        });
    }

    public static bool IsReady(string placementId)
    {
        if (!IsInitialized || string.IsNullOrEmpty(placementId)) return false;
        var p = PlacementOf(placementId);
        if (p.Fill is not null) return true;
        if (!p.Loading && (p.FailedAt is not { } at || AdSandbox.Scheduler.Now - at >= RetryAfterSeconds)) Load(p);
        return false;
    }

    public static void Show(string placementId) => Show(placementId, new ShowOptions());

    public static void Show(string placementId, ShowOptions showOptions)
    {
        var p = IsInitialized && !string.IsNullOrEmpty(placementId) ? PlacementOf(placementId) : null;
        var fill = p?.Fill;
        if (p is null || fill is null)
        {
            Debug.Log($"Unity Ads sandbox: placement {placementId} is not ready");
            AdSandbox.Post(() => showOptions.ResultCallback?.Invoke(ShowResult.Failed));
            return;
        }
        p.Fill = null;
        AdSandbox.Post(() =>
        {
            var view = FullScreenAdView.Open(DisplayName, p.Kind, fill);
            if (view is null)
            {
                Load(p);
                showOptions.ResultCallback?.Invoke(ShowResult.Failed);
                return;
            }
            view.Clicked += () => Debug.Log("Unity Ads sandbox: ad tapped (a sample ad, nothing opens)");
            view.Closed += seenThrough =>
            {
                Load(p);
                AdSandbox.Post(() => showOptions.ResultCallback?.Invoke(seenThrough ? ShowResult.Finished : ShowResult.Skipped));
            };
        });
    }

    private static Placement PlacementOf(string id)
    {
        if (!Placements.TryGetValue(id, out var p)) Placements[id] = p = new Placement(id, PlacementKinds.Of(id));
        return p;
    }

    private static void Load(Placement p)
    {
        p.Loading = true;
        AdLoader.Load(new AdFillRequest(Network, p.Kind, p.Id),
            fill =>
            {
                p.Loading = false;
                p.FailedAt = null;
                p.Fill = fill;
            },
            error =>
            {
                p.Loading = false;
                p.FailedAt = AdSandbox.Scheduler.Now;
                Debug.Log($"Unity Ads sandbox: placement {p.Id} failed to load: {error}");
            });
    }

    internal static void Reset()
    {
        Placements.Clear();
        Meta.Clear();
        IsInitialized = false;
        _initializing = false;
        GameId = "";
    }

    private sealed class Placement(string id, AdKind kind)
    {
        public string Id { get; } = id;
        public AdKind Kind { get; } = kind;
        public AdFill? Fill { get; set; }
        public bool Loading { get; set; }
        public double? FailedAt { get; set; }
    }
}
