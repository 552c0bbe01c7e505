/*
 * Game code drives this class by static calls and hears back through three events, while the state
 * of each placement lives in a shared `SandboxPlacements`. `Init` starts a timer on the sandbox
 * clock; `LoadAd` queues ids until it fires and afterwards loads them directly. Load results come
 * back through the callbacks given to `PlacementsNow` and go out as `AdPlayableEvent`. `PlayAd`
 * takes the ready ad, opens the full-screen view, and hands the placement back with `EndShow`,
 * which starts the next load.
 */
using Brickfall.Runtime;

namespace Brickfall.Phone.AdNetworks.VungleSdk;

/// <summary>
/// The Vungle SDK: initialised with the app id and its placements, it reports <see cref="OnInitializeEvent"/>; a load
/// asked before that waits for it. Each load ends in one <see cref="AdPlayableEvent"/> (true when an ad is there,
/// false when none came); a played placement reports playable false, <see cref="OnAdFinishedEvent"/> when it is
/// closed, and loads again by itself, as does a failed placement after <see cref="SandboxPlacement.RetryAfterSeconds"/>.
/// </summary>
public static class Vungle
{
    public const double InitializeSeconds = 0.4;

    public static event Action<string, AdFinishedEventArgs>? OnAdFinishedEvent { add => AdFinishedListeners.Value += value; remove => AdFinishedListeners.Value -= value; }
    private static readonly RunLocal<Action<string, AdFinishedEventArgs>?> AdFinishedListeners = new("Vungle.AdFinishedListeners", (Action<string, AdFinishedEventArgs>?)null);
    public static event Action<string, bool>? AdPlayableEvent { add => AdPlayableListeners.Value += value; remove => AdPlayableListeners.Value -= value; }
    private static readonly RunLocal<Action<string, bool>?> AdPlayableListeners = new("Vungle.AdPlayableListeners", (Action<string, bool>?)null);
    public static event Action? OnInitializeEvent { add => InitializeListeners.Value += value; remove => InitializeListeners.Value -= value; }
    private static readonly RunLocal<Action?> InitializeListeners = new("Vungle.InitializeListeners", (Action?)null);

    private static SandboxPlacements Placements => PlacementsNow.Value;
    /// <summary>
    /// Both callbacks look up the listeners when a load ends, so handlers added later are still
    /// told. With `Scheduled`, a load failing at 10 s is retried at about 40 s without a new
    /// `LoadAd`, and each further failure reports false again.
    /// </summary>
    private static readonly RunLocal<SandboxPlacements> PlacementsNow = new("Vungle.PlacementsNow", () =>
        new(SandboxNetworks.Vungle.Name, PlacementRetry.Scheduled)
        {
            Loaded = p => AdPlayableListeners.Value?.Invoke(p.Id, true),
            Failed = (p, error) =>
            {
                Say($"placement {p.Id} failed to load: {error}");
                AdPlayableListeners.Value?.Invoke(p.Id, false);
            },
        });

    public static bool IsInitialized => Placements.IsInitialized;
    public static bool LogEnabled { get => LogEnabledNow.Value; private set => LogEnabledNow.Value = value; }
    private static readonly RunLocal<bool> LogEnabledNow = new("Vungle.LogEnabledNow", false);
    public static bool SoundEnabled { get => SoundEnabledNow.Value; private set => SoundEnabledNow.Value = value; }
    private static readonly RunLocal<bool> SoundEnabledNow = new("Vungle.SoundEnabledNow", true);
    public static string AppId { get => AppIdNow.Value; private set => AppIdNow.Value = value; }
    private static readonly RunLocal<string> AppIdNow = new("Vungle.AppIdNow", "");

    public static void SetLogEnable(bool enable) => LogEnabled = enable;

    /// <summary>The video's sound: on (the default) or off.</summary>
    public static void SetSoundEnabled(bool enabled)
    {
        SoundEnabled = enabled;
        Say($"sound {(enabled ? "on" : "off")}");
    }

    public static void Init(string appId, string[] placements)
    {
        // A repeated call returns here, leaving the first app id and placements in force. Handlers
        // added before the timer fires still hear the event.
        if (!Placements.Initialize(InitializeSeconds, () => InitializeListeners.Value?.Invoke())) return;
        AppId = appId;
        // Only creates the entries, which stay idle until `LoadAd`; an id not listed here is
        // created there on demand.
        foreach (var id in placements) Placements.Of(id);
        Say($"initialising app {appId} with placements {string.Join(", ", placements)}");
    }

    public static void LoadAd(string placementId)
    {
        if (string.IsNullOrEmpty(placementId)) return;
        if (!IsInitialized)
        {
            Placements.LoadWhenInitialized(placementId);
            return;
        }
        var p = Placements.Of(placementId);
        // `Load` does nothing for a ready placement, so the event is raised here to give the
        // caller an answer. During a running load `Load` also does nothing, and that load's own
        // event answers.
        if (p.IsReady) AdSandbox.Post(() => AdPlayableListeners.Value?.Invoke(p.Id, true));
        else p.Load();
    }

    /// <summary>
    /// Uses `Find`, so asking never creates a placement; a null id becomes "" because a dictionary
    /// lookup throws on a null key.
    /// </summary>
    public static bool IsAdvertAvailable(string placementId) =>
        IsInitialized && Placements.Find(placementId ?? "") is { IsReady: true };

    public static void PlayAd(string placementId)
    {
        if (!IsAdvertAvailable(placementId))
        {
            Say($"placement {placementId} has no ad to play");
            return;
        }
        var p = Placements.Find(placementId)!;
        // Taking the ad now marks the placement as showing, so a second `PlayAd` is turned away
        // even before the posted action runs.
        var fill = p.Take()!;
        AdSandbox.Post(() =>
        {
            AdPlayableListeners.Value?.Invoke(p.Id, false);
            var view = FullScreenAdView.Open(SandboxNetworks.Vungle.DisplayName, p.Kind, fill, () => SoundEnabled ? 1f : 0f);
            if (view is null)
            {
                // A play always ends: one that could not open finishes at once, not seen through.
                Say($"placement {p.Id} not played, another full-screen ad is up");
                AdFinishedListeners.Value?.Invoke(p.Id, new AdFinishedEventArgs(false, false));
                // Without this the placement would stay in `Showing`, where `Load` refuses to
                // start.
                p.EndShow();
                return;
            }
            var clicked = false;
            view.Clicked += () => clicked = true;
            view.Closed += seenThrough =>
            {
                AdSandbox.Post(() => AdFinishedListeners.Value?.Invoke(p.Id, new AdFinishedEventArgs(seenThrough, clicked)));
                p.EndShow();
            };
        });
    }

    private static void Say(string text)
    {
        if (LogEnabled) Debug.Log("Vungle sandbox: " + text);
    }

    /// <summary>
    /// Empties the existing `Placements` object rather than replacing it, so its callbacks stay
    /// wired; the other values return to their initial settings.
    /// </summary>
    internal static void Reset()
    {
        Placements.Reset();
        AdFinishedListeners.Value = null;
        AdPlayableListeners.Value = null;
        InitializeListeners.Value = null;
        LogEnabled = false;
        SoundEnabled = true;
        AppId = "";
    }
}
