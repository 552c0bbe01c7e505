using System.Collections.Concurrent;

namespace Brickfall.Runtime;

/// <summary>
/// Hands work finished on other threads (network transfers) to the frame loop. Posted actions run on the main
/// thread at one point of the frame: right after input is read, before the physics steps.
/// </summary>
public sealed class MainThread
{
    private readonly ConcurrentQueue<Action> _queue = new();

    /// <summary>Safe from any thread.</summary>
    public void Post(Action action) => _queue.Enqueue(action);

    public int PendingCount => _queue.Count;

    internal void RunPending()
    {
        // Only what was queued before this point runs now; later posts wait for the next frame.
        var n = _queue.Count;
        for (var i = 0; i < n && _queue.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception e) { Debug.LogError($"Main-thread work failed: {e}"); }
        }
    }
}
