using Microsoft.Extensions.Logging;

namespace Brickfall.Services.Analytics;

/// <summary>
/// The ad server's own events that met a store that was down: kept in memory (up to <see cref="Capacity"/>) and
/// committed again every half second until the store takes them, so a PostgreSQL restart costs no ad event. Their
/// ids come from the request (<see cref="AdEventId"/>), so one committed twice is kept once. Lost only if this
/// process dies while the store is down.
/// </summary>
internal sealed class PendingAdEvents : IAsyncDisposable
{
    public const int Capacity = 100_000;
    private const int PerCommit = 5_000;
    private static readonly TimeSpan Every = TimeSpan.FromMilliseconds(500);

    private readonly IAnalyticsStore _store;
    private readonly ILogger _log;
    private readonly List<AnalyticsEvent> _waiting = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _running;

    public PendingAdEvents(IAnalyticsStore store, ILogger log)
    {
        _store = store;
        _log = log;
        _running = RunAsync(_stop.Token);
    }

    public int Count
    {
        get { lock (_waiting) return _waiting.Count; }
    }

    /// <summary>Keeps the events for a later commit; false when the buffer is full and they are lost.</summary>
    public bool Keep(IReadOnlyList<AnalyticsEvent> events)
    {
        lock (_waiting)
        {
            if (_waiting.Count + events.Count > Capacity) return false;
            _waiting.AddRange(events);
            return true;
        }
    }

    private async Task RunAsync(CancellationToken ct)
    {
        using var timer = new PeriodicTimer(Every);
        try
        {
            while (await timer.WaitForNextTickAsync(ct)) await FlushAsync(ct);
        }
        catch (OperationCanceledException)
        {
        }
    }

    private async Task FlushAsync(CancellationToken ct)
    {
        while (true)
        {
            List<AnalyticsEvent> batch;
            lock (_waiting)
            {
                if (_waiting.Count == 0) return;
                batch = _waiting.Take(PerCommit).ToList();
            }
            try
            {
                await _store.CommitAsync(batch, ct);
            }
            catch (StoreUnavailableException)
            {
                return;
            }
            lock (_waiting) _waiting.RemoveRange(0, batch.Count);
            _log.LogInformation("Analytics: {Count} ad events kept while the store was down are stored now", batch.Count);
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        await _running;
        // One last try, so a clean stop after the store came back loses nothing.
        await FlushAsync(CancellationToken.None);
        _stop.Dispose();
    }
}
