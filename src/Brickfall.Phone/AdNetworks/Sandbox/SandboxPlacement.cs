namespace Brickfall.Phone.AdNetworks;

/// <summary>
/// One placement of a network that keeps its placements loaded by itself: it loads, is ready, is taken for a show and
/// loads again when the show ends. A failed load is tried again <see cref="RetryAfterSeconds"/> later, by the rule of
/// its network (<see cref="PlacementRetry"/>).
/// </summary>
internal sealed class SandboxPlacement(SandboxPlacements network, string id)
{
    public const double RetryAfterSeconds = 30;

    private double _failedAt;

    public string Id { get; } = id;
    public AdKind Kind { get; } = PlacementKinds.Of(id);
    public PlacementState State { get; private set; }
    public AdFill? Fill { get; private set; }
    public bool IsReady => State == PlacementState.Ready;

    /// <summary>Starts a load unless one runs, an ad is ready or one is being shown.</summary>
    public void Load()
    {
        if (State is PlacementState.Loading or PlacementState.Ready or PlacementState.Showing) return;
        State = PlacementState.Loading;
        AdLoader.Load(new AdFillRequest(network.Network, Kind, Id), Loaded, Failed);
    }

    /// <summary>A load for a placement never tried, or for a failed one whose wait is over.</summary>
    public void LoadIfDue()
    {
        if (State == PlacementState.Idle || (State == PlacementState.Failed && AdSandbox.Scheduler.Now - _failedAt >= RetryAfterSeconds))
            Load();
    }

    /// <summary>The ready ad, taken for a show; null when none is ready.</summary>
    public AdFill? Take()
    {
        if (State != PlacementState.Ready) return null;
        var fill = Fill;
        Fill = null;
        State = PlacementState.Showing;
        return fill;
    }

    /// <summary>The show is over (or never opened): the next ad loads.</summary>
    public void EndShow()
    {
        if (State != PlacementState.Showing) return;
        State = PlacementState.Idle;
        Load();
    }

    private void Loaded(AdFill fill)
    {
        Fill = fill;
        State = PlacementState.Ready;
        network.Loaded?.Invoke(this);
    }

    private void Failed(string error)
    {
        State = PlacementState.Failed;
        _failedAt = AdSandbox.Scheduler.Now;
        network.Failed?.Invoke(this, error);
        if (network.Retry != PlacementRetry.Scheduled) return;
        AdSandbox.Scheduler.After(RetryAfterSeconds, () =>
        {
            if (State == PlacementState.Failed && network.IsInitialized) Load();
        });
    }
}
