using System.Collections.Concurrent;

namespace Brickfall.Runtime.Network;

/// <summary>
/// Starts transfers on a thread of its own, so that the frame thread that sends a request only drops it in a queue.
/// Waking another thread from the frame cost the frame 40–60 µs (the kernel's wake-up, often running the woken thread
/// on the frame's own core at once); while transfers keep coming the starter looks at the queue every millisecond by
/// itself instead, and it is woken only for the first request after a quiet second.
/// </summary>
internal static class TransferStarter
{
    private static readonly TimeSpan ActiveWindow = TimeSpan.FromSeconds(1);
    private static readonly ConcurrentQueue<(Func<Task> Start, ExecutionContext? Context)> Pending = new();
    private static readonly SemaphoreSlim Wake = new(0);
    private static readonly Lazy<Thread> Worker = new(StartWorker);
    private static int _sleeping;

    public static void Queue(Func<Task> start)
    {
        _ = Worker.Value;
        // The caller's context goes along, as with Task.Run: the transfer reads its run's settings (time-outs, budget).
        Pending.Enqueue((start, ExecutionContext.Capture()));
        if (Interlocked.Exchange(ref _sleeping, 0) == 1) Wake.Release();
    }

    private static Thread StartWorker()
    {
        var thread = new Thread(Run) { IsBackground = true, Name = "Brickfall transfers" };
        thread.Start();
        return thread;
    }

    private static void Run()
    {
        var lastStart = DateTime.UtcNow;
        while (true)
        {
            while (Pending.TryDequeue(out var next))
            {
                // The transfer's own awaits continue on the thread pool; only its first synchronous part runs here.
                if (next.Context is { } context) ExecutionContext.Run(context, static start => _ = ((Func<Task>)start!)(), next.Start);
                else _ = next.Start();
                lastStart = DateTime.UtcNow;
            }

            if (DateTime.UtcNow - lastStart < ActiveWindow)
            {
                Thread.Sleep(1);
                continue;
            }

            Volatile.Write(ref _sleeping, 1);
            if (!Pending.IsEmpty)
            {
                Volatile.Write(ref _sleeping, 0);
                continue;
            }
            Wake.Wait();
        }
    }
}
