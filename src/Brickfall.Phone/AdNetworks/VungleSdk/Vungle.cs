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

    private static Dictionary<string, Placement> Placements => PlacementsNow.Value;
    private static readonly RunLocal<Dictionary<string, Placement>> PlacementsNow = new("Vungle.PlacementsNow", () => new(StringComparer.Ordinal));
    private static List<string> WaitingForInit => WaitingNow.Value;
    private static readonly RunLocal<List<string>> WaitingNow = new("Vungle.WaitingNow", () => new());
    private static bool _initializing { get => Initializing.Value; set => Initializing.Value = value; }
    private static readonly RunLocal<bool> Initializing = new("Vungle.Initializing", false);

    public static event Action<string, AdFinishedEventArgs>? OnAdFinishedEvent { add => AdFinishedListeners.Value += value; remove => AdFinishedListeners.Value -= value; }
    private static readonly RunLocal<Action<string, AdFinishedEventArgs>?> AdFinishedListeners = new("Vungle.AdFinishedListeners", (Action<string, AdFinishedEventArgs>?)null);
    public static event Action<string, bool>? AdPlayableEvent { add => AdPlayableListeners.Value += value; remove => AdPlayableListeners.Value -= value; }
    private static readonly RunLocal<Action<string, bool>?> AdPlayableListeners = new("Vungle.AdPlayableListeners", (Action<string, bool>?)null);
    public static event Action? OnInitializeEvent { add => InitializeListeners.Value += value; remove => InitializeListeners.Value -= value; }
    private static readonly RunLocal<Action?> InitializeListeners = new("Vungle.InitializeListeners", (Action?)null);

    public static bool IsInitialized { get => Initialized.Value; private set => Initialized.Value = value; }
    private static readonly RunLocal<bool> Initialized = new("Vungle.Initialized", false);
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
        if (IsInitialized || _initializing) return;
        _initializing = true;
        AppId = appId;
        foreach (var id in placements) PlacementOf(id);
        Say($"initialising app {appId} with placements {string.Join(", ", placements)}");
        AdSandbox.Scheduler.After(InitializeSeconds, () =>
        {
            _initializing = false;
            IsInitialized = true;
            InitializeListeners.Value?.Invoke();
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
            AdSandbox.Post(() => AdPlayableListeners.Value?.Invoke(p.Id, true));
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
            AdPlayableListeners.Value?.Invoke(p.Id, false);
            var view = FullScreenAdView.Open(DisplayName, p.Kind, fill, () => SoundEnabled ? 1f : 0f);
            if (view is null)
            {
                p.Playing = false;
                // A play always ends: one that could not open finishes at once, not seen through.
                Say($"placement {p.Id} not played, another full-screen ad is up");
                AdFinishedListeners.Value?.Invoke(p.Id, new AdFinishedEventArgs(false, false));
                Load(p);
                return;
            }
            var clicked = false;
            view.Clicked += () => clicked = true;
            view.Closed += seenThrough =>
            {
                p.Playing = false;
                AdSandbox.Post(() => AdFinishedListeners.Value?.Invoke(p.Id, new AdFinishedEventArgs(seenThrough, clicked)));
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
                AdPlayableListeners.Value?.Invoke(p.Id, true);
            },
            error =>
            {
                p.Loading = false;
                Say($"placement {p.Id} failed to load: {error}");
                AdPlayableListeners.Value?.Invoke(p.Id, false);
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
        AdFinishedListeners.Value = null;
        AdPlayableListeners.Value = null;
        InitializeListeners.Value = null;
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
