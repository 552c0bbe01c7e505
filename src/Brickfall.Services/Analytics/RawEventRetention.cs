namespace Brickfall.Services.Analytics;

/// <summary>
/// Keeps the last <c>days</c> days of raw events on PostgreSQL (today included): at start and then every hour, whole
/// day tables older than that are dropped; the summary tables keep every day's counts. Any instance may run it.
/// </summary>
internal sealed class RawEventRetention(PostgresAnalyticsStore store, int days, TimeProvider clock, Action<string> log) : IAsyncDisposable
{
    private static readonly TimeSpan Every = TimeSpan.FromHours(1);

    private readonly CancellationTokenSource _stop = new();
    private Task _running = Task.CompletedTask;

    public void Start() => _running = RunAsync(_stop.Token);

    private async Task RunAsync(CancellationToken ct)
    {
        using var timer = new PeriodicTimer(Every, clock);
        try
        {
            do
            {
                var first = DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime).AddDays(1 - days);
                try
                {
                    var dropped = await store.DropRawDaysBeforeAsync(first, ct);
                    if (dropped.Count > 0) log($"analytics: raw events of {dropped.Count} days before {first:yyyy-MM-dd} dropped (retention {days} days); the summaries keep them");
                }
                catch (StoreUnavailableException e)
                {
                    log($"analytics: retention waits for the store: {e.Message}");
                }
            }
            while (await timer.WaitForNextTickAsync(ct));
        }
        catch (OperationCanceledException)
        {
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        await _running;
        _stop.Dispose();
    }
}
