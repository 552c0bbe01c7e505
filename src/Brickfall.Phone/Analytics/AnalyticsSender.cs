using Brickfall.Runtime;

namespace Brickfall.Phone.Analytics;

/// <summary>
/// The thread that empties the outbox: every <see cref="Interval"/>, when nudged (a full batch waits, the app went to
/// the background) and once more at the end of the run, it posts the oldest events in batches of up to
/// <see cref="MaxBatchEvents"/> and acknowledges each batch only after the server has committed it. After a failure
/// it waits as <see cref="RetryBackoff"/> says, however long the server stays away; the outbox keeps everything.
/// An event the collector refuses by its line is set aside in the quarantine file and the rest go on in the same
/// attempt, so one bad event never holds up the others.
/// </summary>
internal sealed class AnalyticsSender : IDisposable
{
    public const int MaxBatchEvents = 500;
    /// <summary>The collector's cap on a batch, less room to spare.</summary>
    public const int MaxBatchBytes = 1024 * 1024 - 1024;
    public static readonly TimeSpan DefaultInterval = TimeSpan.FromSeconds(5);

    private readonly Outbox _outbox;
    private readonly IBatchPoster _poster;
    private readonly OutboxQuarantine _quarantine;
    private readonly Task? _ready;
    private readonly RetryBackoff _backoff;
    private readonly AutoResetEvent _wake = new(false);
    private readonly CancellationTokenSource _cancel = new();
    private readonly Thread _thread;
    private volatile bool _stopping;
    private bool _refusedWarned;
    private long _sent;
    private long _quarantined;
    private int _failures;

    public AnalyticsSender(Outbox outbox, IBatchPoster poster, TimeSpan interval, Task? ready = null, RetryBackoff? backoff = null,
        OutboxQuarantine? quarantine = null)
    {
        _outbox = outbox;
        _poster = poster;
        _quarantine = quarantine ?? new OutboxQuarantine(null);
        _ready = ready;
        Interval = interval;
        _backoff = backoff ?? new RetryBackoff(new Random());
        _thread = new Thread(Loop) { IsBackground = true, Name = "analytics sender" };
        _thread.Start();
    }

    public TimeSpan Interval { get; }

    /// <summary>Events the server has committed in this run.</summary>
    public long Sent => Interlocked.Read(ref _sent);

    /// <summary>Events set aside in this run because the collector refused them.</summary>
    public long Quarantined => Interlocked.Read(ref _quarantined);

    /// <summary>
    /// Raised on the sender's thread after an attempt that set events aside: how many, and the collector's reason for
    /// the first of them.
    /// </summary>
    public event Action<int, string>? EventsQuarantined;

    /// <summary>Failed posts since the last one that went through.</summary>
    public int Failures => Volatile.Read(ref _failures);

    /// <summary>Sends now rather than at the next interval; a sender waiting out a failure waits on.</summary>
    public void Nudge() => _wake.Set();

    /// <summary>
    /// One last attempt to send what is left, for at most <paramref name="deadline"/>, then the thread ends. Whatever
    /// did not go stays in the outbox for the next run.
    /// </summary>
    public void Stop(TimeSpan deadline)
    {
        _stopping = true;
        _wake.Set();
        _cancel.CancelAfter(deadline);
        if (!_thread.Join(deadline + TimeSpan.FromSeconds(1))) Debug.LogWarning("Analytics: the sender did not stop in time; the outbox keeps the rest");
    }

    public void Dispose()
    {
        if (!_stopping) Stop(TimeSpan.Zero);
        // A thread that did not stop in time still holds these; the process ends soon anyway.
        if (_thread.IsAlive) return;
        _cancel.Dispose();
        _wake.Dispose();
        _poster.Dispose();
    }

    private void Loop()
    {
        try
        {
            _ready?.Wait(_cancel.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or AggregateException)
        {
            // The services never came up; the events wait in the outbox.
        }
        var failing = false;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var wakeAt = Interval;
        while (true)
        {
            var left = wakeAt - clock.Elapsed;
            if (left > TimeSpan.Zero) _wake.WaitOne(left);
            var stopping = _stopping;
            // A nudge does not cut a wait after a failure short; the end of the run does, for one last attempt.
            if (!stopping && failing && clock.Elapsed < wakeAt) continue;
            failing = !SendAll();
            if (stopping) break;
            if (failing)
            {
                wakeAt = clock.Elapsed + _backoff.NextDelay();
            }
            else
            {
                _backoff.Reset();
                wakeAt = clock.Elapsed + Interval;
            }
        }
        _outbox.Flush();
    }

    /// <summary>Posts batches until the outbox is empty (true) or a post fails (false).</summary>
    private bool SendAll()
    {
        var setAside = 0;
        var firstReason = "";
        var firstSeq = 0L;
        try
        {
            while (!_cancel.IsCancellationRequested)
            {
                var batch = _outbox.ReadBatch(MaxBatchEvents, MaxBatchBytes);
                if (batch is null) return true;
                var outcome = _poster.Post(batch.Ndjson, batch.Events, _cancel.Token);
                if (outcome.Result == PostResult.Committed)
                {
                    Committed(batch, outcome);
                    continue;
                }
                if (outcome.Result != PostResult.Refused || outcome.BadLine < 1 || outcome.BadLine > batch.Events) return Failed(batch, outcome);

                // The lines before the refused one passed the collector's checks: they go on their own, the refused
                // one is set aside, and the rest follow in the next batch of this same attempt.
                var bad = outcome.BadLine - 1;
                if (bad > 0)
                {
                    var head = batch.Take(bad);
                    var headOutcome = _poster.Post(head.Ndjson, head.Events, _cancel.Token);
                    if (headOutcome.Result != PostResult.Committed) return Failed(head, headOutcome);
                    Committed(head, headOutcome);
                }
                var place = batch.Places[bad];
                _quarantine.Add(place.Seq, batch.Line(bad), outcome.Reason, DateTimeOffset.UtcNow);
                _outbox.Acknowledge(batch.Take(bad + 1));
                if (setAside++ == 0) (firstSeq, firstReason) = (place.Seq, outcome.Reason);
                Interlocked.Increment(ref _quarantined);
            }
            return false;
        }
        finally
        {
            if (setAside > 0) ReportQuarantined(setAside, firstSeq, firstReason);
        }
    }

    private void Committed(OutboxBatch batch, PostOutcome outcome)
    {
        _outbox.Acknowledge(batch);
        Interlocked.Add(ref _sent, batch.Events);
        // Only the way back is logged: a line per batch would fill the log in a long run.
        var failed = Interlocked.Exchange(ref _failures, 0);
        if (failed > 0) Debug.Log($"Analytics: sent events {batch.FirstSeq}–{batch.LastSeq} after {failed} failed attempts ({outcome.Detail})");
        _refusedWarned = false;
    }

    private bool Failed(OutboxBatch batch, PostOutcome outcome)
    {
        var failures = Interlocked.Increment(ref _failures);
        if (outcome.Result == PostResult.Refused && !_refusedWarned)
        {
            _refusedWarned = true;
            Debug.LogWarning($"Analytics: the collector refused events {batch.FirstSeq}–{batch.LastSeq} ({outcome.Detail}); they stay in the outbox");
        }
        else if (failures == 1 || (failures & (failures - 1)) == 0)
        {
            // The first failure and then every doubling, so an hour away does not fill the log.
            Debug.Log($"Analytics: events {batch.FirstSeq}–{batch.LastSeq} not sent, attempt {failures} ({outcome.Detail}); they stay in the outbox");
        }
        _outbox.Flush();
        return false;
    }

    private void ReportQuarantined(int count, long firstSeq, string firstReason)
    {
        var where = _quarantine.FilePath ?? "nowhere (no data folder)";
        Debug.LogWarning($"Analytics: the collector refused {count} event{(count == 1 ? "" : "s")} (event {firstSeq}: {firstReason}); set aside in {where}, and the rest sent on");
        EventsQuarantined?.Invoke(count, firstReason);
    }
}
