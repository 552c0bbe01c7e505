using System.Collections.Concurrent;

namespace Brickfall.Simulator;

/// <summary>
/// A few threads of their own that run the sessions' work, one piece after another. A session in this process gives
/// its thread back while its frame waits for the network (see <see cref="Startup.GameHost.RunAsync()"/>), so these
/// threads stay busy with the sessions that can go on, and many more sessions than threads are in flight. They are not
/// the thread pool's: the pool stays free for the network completions the sessions wait for.
/// </summary>
public sealed class SessionThreads : TaskScheduler, IDisposable
{
    private readonly BlockingCollection<Task> _work = new();
    private readonly Thread[] _threads;

    public SessionThreads(int count)
    {
        _threads = new Thread[Math.Max(1, count)];
        for (var i = 0; i < _threads.Length; i++)
        {
            _threads[i] = new Thread(Work) { IsBackground = true, Name = $"Simulator sessions {i + 1}" };
            _threads[i].Start();
        }
    }

    public override int MaximumConcurrencyLevel => _threads.Length;

    /// <summary>Lets the threads finish what is queued, then ends them; not to be called from one of them.</summary>
    public void Dispose()
    {
        _work.CompleteAdding();
        foreach (var thread in _threads) thread.Join();
        _work.Dispose();
    }

    protected override void QueueTask(Task task) => _work.Add(task);

    // A task queued here runs here, never inline on a thread of someone else's (a network completion, say).
    protected override bool TryExecuteTaskInline(Task task, bool taskWasPreviouslyQueued) =>
        _threads.Contains(Thread.CurrentThread) && TryExecuteTask(task);

    protected override IEnumerable<Task> GetScheduledTasks() => _work.ToArray();

    private void Work()
    {
        foreach (var task in _work.GetConsumingEnumerable()) TryExecuteTask(task);
    }
}
