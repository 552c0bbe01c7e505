using Brickfall.Runtime;

namespace Brickfall.Phone.AdNetworks.UnityAds;

/// <summary>
/// The Unity Ads SDK: initialised once with the game id, after which it keeps each placement loaded by itself. A
/// placement starts loading the first time it is asked about once the SDK is initialised, loads again after every
/// show, and after a failed load is tried again when asked after <see cref="SandboxPlacement.RetryAfterSeconds"/>.
/// A show ends in exactly one result: finished (an interstitial shown, a video run to its end), skipped (a video closed early) or
/// failed (nothing ready, or the screen was taken).
/// </summary>
public static class Advertisement
{
    public const double InitializeSeconds = 0.3;

    private static SandboxPlacements Placements => PlacementsNow.Value;
    private static readonly RunLocal<SandboxPlacements> PlacementsNow = new("Advertisement.PlacementsNow", () =>
        new(SandboxNetworks.UnityAds.Name, PlacementRetry.WhenAsked)
        {
            Failed = (p, error) => Debug.Log($"Unity Ads sandbox: placement {p.Id} failed to load: {error}"),
        });
    private static Dictionary<string, MetaData> Meta => MetaNow.Value;
    private static readonly RunLocal<Dictionary<string, MetaData>> MetaNow = new("Advertisement.MetaNow", () => new(StringComparer.Ordinal));

    public static bool IsInitialized => Placements.IsInitialized;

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
        if (!IsSupported() || !Placements.Initialize(InitializeSeconds)) return;
        GameId = gameId;
        Debug.Log($"Unity Ads sandbox: initialising game {gameId}{(testMode ? " in test mode" : "")}");
    }

    public static bool IsReady(string placementId)
    {
        if (!IsInitialized || string.IsNullOrEmpty(placementId)) return false;
        var p = Placements.Of(placementId);
        if (p.IsReady) return true;
        p.LoadIfDue();
        return false;
    }

    public static void Show(string placementId) => Show(placementId, new ShowOptions());

    public static void Show(string placementId, ShowOptions showOptions)
    {
        var p = IsInitialized && !string.IsNullOrEmpty(placementId) ? Placements.Of(placementId) : null;
        var fill = p?.Take();
        if (p is null || fill is null)
        {
            Debug.Log($"Unity Ads sandbox: placement {placementId} is not ready");
            AdSandbox.Post(() => showOptions.ResultCallback?.Invoke(ShowResult.Failed));
            return;
        }
        AdSandbox.Post(() =>
        {
            var view = FullScreenAdView.Open(SandboxNetworks.UnityAds.DisplayName, p.Kind, fill);
            if (view is null)
            {
                p.EndShow();
                showOptions.ResultCallback?.Invoke(ShowResult.Failed);
                return;
            }
            view.Clicked += () => Debug.Log("Unity Ads sandbox: ad tapped (a sample ad, nothing opens)");
            view.Closed += seenThrough =>
            {
                p.EndShow();
                AdSandbox.Post(() => showOptions.ResultCallback?.Invoke(seenThrough ? ShowResult.Finished : ShowResult.Skipped));
            };
        });
    }

    internal static void Reset()
    {
        Placements.Reset();
        Meta.Clear();
        GameId = "";
    }
}
