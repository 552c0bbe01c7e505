namespace Brickfall.Phone.AdNetworks;

/// <summary>
/// Timers of the sandbox networks on their own clock, which runs on while the game is held under a full-screen ad.
/// Advanced once per frame on the main thread; a timer's action runs on the first tick at or after its due time.
/// </summary>
public sealed class SandboxScheduler
{
    private readonly List<SandboxTimer> _timers = new();

    /// <summary>Seconds since the sandbox started.</summary>
    public double Now { get; private set; }

    public SandboxTimer After(double seconds, Action action)
    {
        var timer = new SandboxTimer(Now + Math.Max(0, seconds), action);
        _timers.Add(timer);
        return timer;
    }

    public void Tick(double delta)
    {
        Now += delta;
        if (_timers.Count == 0) return;
        // Timers added by an action wait for the next tick.
        var due = _timers.Where(t => t.Cancelled || t.DueAt <= Now + 1e-9).OrderBy(t => t.DueAt).ToList();
        foreach (var t in due) _timers.Remove(t);
        foreach (var t in due)
            if (!t.Cancelled) t.Run();
    }
}

/// <summary>One pending action of the <see cref="SandboxScheduler"/>.</summary>
public sealed class SandboxTimer(double dueAt, Action action)
{
    public double DueAt { get; } = dueAt;
    public bool Cancelled { get; private set; }

    public void Cancel() => Cancelled = true;

    internal void Run() => action();
}
