using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace Brickfall.Simulator;

/// <summary>
/// Plays players from one queue, each player's sessions in order, <c>atOnce</c> players at a time, on
/// <see cref="SessionThreads"/> of their own. The first failure stops the others and is thrown.
/// </summary>
public static class SessionWorkers
{
    public static async Task RunAsync(IEnumerable<PlayerJourney> players, int atOnce, int threads,
        Func<PlayerJourney, CancellationToken, Task> playPlayer, CancellationToken token)
    {
        var queue = new ConcurrentQueue<PlayerJourney>(players);
        var lanes = Math.Max(1, Math.Min(atOnce, queue.Count));
        ExceptionDispatchInfo? failure = null;
        using var stopOnFailure = CancellationTokenSource.CreateLinkedTokenSource(token);
        var stop = stopOnFailure.Token;
        using (var scheduler = new SessionThreads(Math.Min(threads, lanes)))
        {
            async Task Lane()
            {
                try
                {
                    while (!stop.IsCancellationRequested && queue.TryDequeue(out var player)) await playPlayer(player, stop);
                }
                catch (Exception e)
                {
                    Interlocked.CompareExchange(ref failure, ExceptionDispatchInfo.Capture(e), null);
                    stopOnFailure.Cancel();
                }
            }
            var running = Enumerable.Range(0, lanes)
                .Select(_ => Task.Factory.StartNew(Lane, CancellationToken.None, TaskCreationOptions.DenyChildAttach, scheduler).Unwrap())
                .ToList();
            // Every lane catches its own failure, so this only waits; the threads end once the lanes have.
            await Task.WhenAll(running).ConfigureAwait(false);
        }
        failure?.Throw();
        token.ThrowIfCancellationRequested();
    }
}
