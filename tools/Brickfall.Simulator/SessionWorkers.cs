using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace Brickfall.Simulator;

/// <summary>
/// Threads of their own that take players from one queue and play each player's sessions in order. A game session
/// blocks its thread for its whole run (a headless frame waits for its transfers), so these are not the thread pool's:
/// the pool stays free for the network completions the sessions wait for.
/// </summary>
public static class SessionWorkers
{
    public static async Task RunAsync(IEnumerable<PlayerJourney> players, int threads, Action<PlayerJourney, CancellationToken> playPlayer,
        CancellationToken token)
    {
        var queue = new ConcurrentQueue<PlayerJourney>(players);
        var count = Math.Max(1, Math.Min(threads, queue.Count));
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var running = count;
        ExceptionDispatchInfo? failure = null;
        using var stopOnFailure = CancellationTokenSource.CreateLinkedTokenSource(token);
        var stop = stopOnFailure.Token;
        for (var i = 0; i < count; i++)
        {
            var thread = new Thread(() =>
            {
                try
                {
                    while (!stop.IsCancellationRequested && queue.TryDequeue(out var player)) playPlayer(player, stop);
                }
                catch (Exception e)
                {
                    Interlocked.CompareExchange(ref failure, ExceptionDispatchInfo.Capture(e), null);
                    stopOnFailure.Cancel();
                }
                if (Interlocked.Decrement(ref running) > 0) return;
                if (failure is not null) done.SetException(failure.SourceException);
                else if (token.IsCancellationRequested) done.SetCanceled(token);
                else done.SetResult();
            })
            {
                IsBackground = true,
                Name = $"Simulator sessions {i + 1}",
            };
            thread.Start();
        }
        // The source is disposed only once every thread has left its loop (the last one completes the task).
        await done.Task;
    }
}
