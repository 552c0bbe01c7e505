using Brickfall.Runtime;

namespace Brickfall.Phone.AdNetworks.VungleSdk;

/// <summary>
/// The Vungle SDK: initialised with the app id and its placements, it reports <see cref="OnInitializeEvent"/>; a load
/// asked before that waits for it. Each load ends in one <see cref="AdPlayableEvent"/> (true when an ad is there,
/// false when none came); a played placement reports playable false, <see cref="OnAdFinishedEvent"/> when it is
/// closed, and loads again by itself, as does a failed placement after <see cref="RetryAfterSeconds"/>.
/// </summary>
public static class Vungle
{
    public const string Network = "vungle";
    public const string DisplayName = "Vungle";
    public const double InitializeSeconds = 0.4;
    public const double RetryAfterSeconds = 30;

    private static readonly Dictionary<string, Placement> Placements = new(StringComparer.Ordinal);
    private static readonly List<string> WaitingForInit = new();
    private static bool _initializing;

    public static event Action<string, AdFinishedEventArgs>? OnAdFinishedEvent;
    public static event Action<string, bool>? AdPlayableEvent;
    public static event Action? OnInitializeEvent;

    public static bool IsInitialized { get; private set; }
    public static bool LogEnabled { get; private set; }
    public static bool SoundEnabled { get; private set; } = true;
    public static string AppId { get; private set; } = "";

    public static void SetLogEnable(bool enable) => LogEnabled = enable;

    /// <summary>The video's sound: on (the default) or off.</summary>
    public static void SetSoundEnabled(bool enabled)
    {
        SoundEnabled = enabled;
        Say($"sound {(enabled ? "on" : "off")}");
    }

    public static void Init(string appId, string[] placements)
    {
        if (IsInitialized || _initializing) return;
        _initializing = true;
        AppId = appId;
        foreach (var id in placements) PlacementOf(id);
        Say($"initialising app {appId} with placements {string.Join(", ", placements)}");
        AdSandbox.Scheduler.After(InitializeSeconds, () =>
        {
            _initializing = false;
            IsInitialized = true;
            OnInitializeEvent?.Invoke();
            foreach (var id in WaitingForInit.ToArray()) LoadAd(id);
            WaitingForInit.Clear();
        });
    }

    public static void LoadAd(string placementId)
    {
        if (string.IsNullOrEmpty(placementId)) return;
        if (!IsInitialized)
        {
            if (!WaitingForInit.Contains(placementId)) WaitingForInit.Add(placementId);
            return;
        }
        var p = PlacementOf(placementId);
        if (p.Loading || p.Playing) return;
        if (p.Fill is not null)
        {
            AdSandbox.Post(() => AdPlayableEvent?.Invoke(p.Id, true));
            return;
        }
        Load(p);
    }

    public static bool IsAdvertAvailable(string placementId) =>
        IsInitialized && Placements.TryGetValue(placementId ?? "", out var p) && p.Fill is not null;

    public static void PlayAd(string placementId)
    {
        if (!IsAdvertAvailable(placementId))
        {
            Say($"placement {placementId} has no ad to play");
            return;
        }
        var p = Placements[placementId];
        var fill = p.Fill!;
        p.Fill = null;
        p.Playing = true;
        AdSandbox.Post(() =>
        {
            AdPlayableEvent?.Invoke(p.Id, false);
            var view = FullScreenAdView.Open(DisplayName, p.Kind, fill, () => SoundEnabled ? 1f : 0f);
            if (view is null)
            {
                p.Playing = false;
                // A play always ends: one that could not open finishes at once, not seen through.
                Say($"placement {p.Id} not played, another full-screen ad is up");
                OnAdFinishedEvent?.Invoke(p.Id, new AdFinishedEventArgs(false, false));
                Load(p);
                return;
            }
            var clicked = false;
            view.Clicked += () => clicked = true;
            view.Closed += seenThrough =>
            {
                p.Playing = false;
                AdSandbox.Post(() => OnAdFinishedEvent?.Invoke(p.Id, new AdFinishedEventArgs(seenThrough, clicked)));
                Load(p);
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
                p.Fill = fill;
                AdPlayableEvent?.Invoke(p.Id, true);
            },
            error =>
            {
                p.Loading = false;
                Say($"placement {p.Id} failed to load: {error}");
                AdPlayableEvent?.Invoke(p.Id, false);
                AdSandbox.Scheduler.After(RetryAfterSeconds, () =>
                {
                    if (p.Fill is null && !p.Loading && !p.Playing && IsInitialized) Load(p);
                });
            });
    }

    private static void Say(string text)
    {
        if (LogEnabled) Debug.Log("Vungle sandbox: " + text);
    }

    internal static void Reset()
    {
        Placements.Clear();
        WaitingForInit.Clear();
        OnAdFinishedEvent = null;
        AdPlayableEvent = null;
        OnInitializeEvent = null;
        IsInitialized = _initializing = LogEnabled = false;
        SoundEnabled = true;
        AppId = "";
    }

    private sealed class Placement(string id, AdKind kind)
    {
        public string Id { get; } = id;
        public AdKind Kind { get; } = kind;
        public AdFill? Fill { get; set; }
        public bool Loading { get; set; }
        public bool Playing { get; set; }
    }
}
