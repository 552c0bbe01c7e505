namespace Brickfall.Phone.AdNetworks;

/// <summary>
/// The placements of one self-loading network (Unity Ads, Vungle) and its initialisation: no placement loads before
/// the network has initialised, and loads asked before then wait for it.
/// </summary>
internal sealed class SandboxPlacements(string network, PlacementRetry retry)
{
    private readonly Dictionary<string, SandboxPlacement> _placements = new(StringComparer.Ordinal);
    private readonly List<string> _waitingForInit = new();
    private bool _initializing;

    /// <summary>The network's name towards the ad server.</summary>
    public string Network { get; } = network;
    public PlacementRetry Retry { get; } = retry;
    public bool IsInitialized { get; private set; }

    /// <summary>Told of every load that brought an ad.</summary>
    public Action<SandboxPlacement>? Loaded { get; init; }

    /// <summary>Told of every load that failed, with the reason.</summary>
    public Action<SandboxPlacement, string>? Failed { get; init; }

    /// <summary>
    /// Starts initialising, done after <paramref name="seconds"/>: then <paramref name="initialised"/> runs and the loads
    /// that waited start. False when the network is initialised or initialising already.
    /// </summary>
    public bool Initialize(double seconds, Action? initialised = null)
    {
        if (IsInitialized || _initializing) return false;
        _initializing = true;
        AdSandbox.Scheduler.After(seconds, () =>
        {
            _initializing = false;
            IsInitialized = true;
            initialised?.Invoke();
            foreach (var id in _waitingForInit.ToArray()) Of(id).Load();
            _waitingForInit.Clear();
        });
        return true;
    }

    /// <summary>A load asked before the network has initialised, kept until it has.</summary>
    public void LoadWhenInitialized(string id)
    {
        if (!_waitingForInit.Contains(id)) _waitingForInit.Add(id);
    }

    /// <summary>The placement of that id, made on first use.</summary>
    public SandboxPlacement Of(string id)
    {
        if (!_placements.TryGetValue(id, out var p)) _placements[id] = p = new SandboxPlacement(this, id);
        return p;
    }

    public SandboxPlacement? Find(string id) => _placements.GetValueOrDefault(id);

    public void Reset()
    {
        _placements.Clear();
        _waitingForInit.Clear();
        IsInitialized = _initializing = false;
    }
}
