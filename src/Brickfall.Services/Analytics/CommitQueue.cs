using System.Threading.Channels;

namespace Brickfall.Services.Analytics;

/// <summary>
/// Group commit: batches that arrive while a commit is running wait here and go into the next transaction together,
/// so a store whose every commit costs a sync to disk takes many concurrent senders at the cost of one. Each caller
/// still gets its own answer, only once the transaction holding its batch has committed; a failed transaction fails
/// every batch in it. A batch's totals for the summary tables are made by its caller, before it queues, so that work
/// runs on the callers' threads side by side rather than in the one commit at a time.
/// </summary>
internal sealed class CommitQueue : IAsyncDisposable
{
    private const int MaxGroupEvents = 50_000;

    private readonly Channel<Pending> _pending;
    private readonly Func<IReadOnlyList<CommitBatch>, Task<IReadOnlyList<CommitResult>>> _commitGroup;
    private readonly Task[] _writers;

    /// <param name="commitGroup">Commits one group in one transaction; each batch's answer, in order.</param>
    /// <param name="writers">Groups committed at once: one for a store with one writer, more for a server that takes several.</param>
    public CommitQueue(Func<IReadOnlyList<CommitBatch>, Task<IReadOnlyList<CommitResult>>> commitGroup, int writers = 1)
    {
        _commitGroup = commitGroup;
        _pending = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = writers == 1 });
        _writers = Enumerable.Range(0, writers).Select(_ => Task.Run(WriteAsync)).ToArray();
    }

    public async Task<CommitResult> CommitAsync(IReadOnlyList<AnalyticsEvent> events, CancellationToken ct)
    {
        var pending = new Pending(new CommitBatch(events, NewEventTotals.Of(events)), new TaskCompletionSource<CommitResult>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!_pending.Writer.TryWrite(pending)) throw new StoreUnavailableException("the store is closing");
        return await pending.Done.Task.WaitAsync(ct);
    }

    public async ValueTask DisposeAsync()
    {
        _pending.Writer.TryComplete();
        await Task.WhenAll(_writers);
    }

    private async Task WriteAsync()
    {
        var reader = _pending.Reader;
        while (await reader.WaitToReadAsync())
        {
            var group = new List<Pending>();
            var events = 0;
            while (events < MaxGroupEvents && reader.TryRead(out var next))
            {
                group.Add(next);
                events += next.Batch.Events.Count;
            }
            try
            {
                var results = await _commitGroup(group.Select(p => p.Batch).ToList());
                for (var i = 0; i < group.Count; i++) group[i].Done.TrySetResult(results[i]);
            }
            catch (Exception e)
            {
                var failure = e as StoreUnavailableException ?? new StoreUnavailableException($"the commit failed: {e.Message}", e);
                foreach (var p in group) p.Done.TrySetException(failure);
            }
        }
    }

    private sealed record Pending(CommitBatch Batch, TaskCompletionSource<CommitResult> Done);
}
