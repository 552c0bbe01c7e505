using Brickfall.Runtime;
using Brickfall.Runtime.Analytics;

namespace Brickfall.Phone.Analytics;

/// <summary>
/// Makes events and puts them in the outbox at once, on the caller's thread: id, install, sequence number, session,
/// the game's clock, name, network, kind, run tag and arguments. Callers on several threads are served one at a time;
/// a report costs a lock, a line written into a reused buffer and a copy into the mapped outbox file.
/// </summary>
internal sealed class EventRecorder : IDisposable
{
    private readonly object _gate = new();
    private readonly Outbox _outbox;
    private readonly EventLineWriter _writer;
    private readonly SessionTracker _session;
    private readonly TimeProvider _clock;
    private readonly EventIds _ids = new();
    private readonly SessionFile _sessionFile;
    private int _sinceFullBatch;
    private bool _closed;
    private bool _disposed;
    private bool _tooLongWarned;

    public EventRecorder(Outbox outbox, string installId, string runTag, TimeProvider clock, string? dataDirectory = null,
        string gameVersion = "", string profile = EventFields.Profiles.Phone)
    {
        _outbox = outbox;
        _sessionFile = new SessionFile(dataDirectory);
        _clock = clock;
        InstallId = installId;
        RunTag = runTag;
        GameVersion = gameVersion;
        Profile = profile;
        _writer = new EventLineWriter(installId, runTag, gameVersion, profile);
        _session = new SessionTracker(clock.GetUtcNow(), () => SessionIds.Next(installId, _outbox.NextSeq));
    }

    public string InstallId { get; }

    public string GameVersion { get; }

    public string Profile { get; }

    /// <summary>The run tag every event of this run carries ("" for a real player).</summary>
    public string RunTag { get; }

    /// <summary>The moment by the clock events are dated with.</summary>
    public DateTimeOffset Now => _clock.GetUtcNow();

    public string SessionId
    {
        get
        {
            lock (_gate) return _session.Id;
        }
    }

    /// <summary>Raised (on the reporting thread) each time another full batch of events has been recorded.</summary>
    public event Action? BatchFilled;

    /// <summary>From now on every event names these experiments and variants ("name=variant;…"; "" for none).</summary>
    public void SetExperiments(string experiments)
    {
        lock (_gate) _writer.Experiments = experiments;
    }

    public void Report(string name, string network, string kind, ReadOnlySpan<AnalyticsArg> args) => Report(name, network, kind, args, afterEnd: false);

    /// <summary>
    /// An event about the delivery itself, which the last send of a run may still have to make: kept after
    /// <see cref="End"/> too (it goes with the next run), only not once the outbox is closed.
    /// </summary>
    public void ReportDelivery(string name, ReadOnlySpan<AnalyticsArg> args) => Report(name, "", "", args, afterEnd: true);

    private void Report(string name, string network, string kind, ReadOnlySpan<AnalyticsArg> args, bool afterEnd)
    {
        var full = false;
        lock (_gate)
        {
            if (_disposed || (_closed && !afterEnd)) return;
            var header = Header(_clock.GetUtcNow(), _session.Id, network, kind);
            full = Append(_writer.Write(in header, name, args));
        }
        if (full) BatchFilled?.Invoke();
    }

    public void ReportCall(string className, string method, ReadOnlySpan<object?> args)
    {
        var full = false;
        lock (_gate)
        {
            if (_closed) return;
            var header = Header(_clock.GetUtcNow(), _session.Id, "", "");
            full = Append(_writer.WriteCall(in header, className, method, args));
        }
        if (full) BatchFilled?.Invoke();
    }

    /// <summary>
    /// The first events of the run: the end of the last run's session when a kill left it open (at the time of its
    /// last event), then the start of this run's session.
    /// </summary>
    public void Begin()
    {
        lock (_gate)
        {
            if (OpenSessionOfLastRun() is { } open) SessionEnd(open);
            SessionStart(_session.Started);
        }
    }

    public void Paused()
    {
        lock (_gate) _session.Pause(_clock.GetUtcNow());
    }

    /// <summary>Back from the background: after a long enough absence the old session ends where it left and a new one starts.</summary>
    public void Resumed()
    {
        lock (_gate)
        {
            if (_closed || _session.Resume(_clock.GetUtcNow()) is not { } ended) return;
            SessionEnd(ended);
            SessionStart(_session.Started);
        }
    }

    /// <summary>The last event of the run (its session ends); nothing is recorded after it.</summary>
    public void End()
    {
        lock (_gate)
        {
            if (_closed) return;
            SessionEnd(_session.End(_clock.GetUtcNow()));
            _closed = true;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _closed = true;
            _disposed = true;
            _outbox.Dispose();
        }
    }

    private SessionTracker.Ended? OpenSessionOfLastRun()
    {
        if (_sessionFile.Read() is not { } saved || _outbox.LastLine() is not { } line) return null;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(line);
            var last = doc.RootElement;
            if (last.GetProperty("session").GetString() != saved.Id || last.GetProperty("name").GetString() == AnalyticsEvents.SessionEnd.Name) return null;
            var at = DateTimeOffset.Parse(last.GetProperty("time").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
            return new SessionTracker.Ended(saved.Id, saved.Started, at);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    private void SessionStart(DateTimeOffset at)
    {
        // Written down before the event, so that a run cut off after it can still be ended by the next one.
        _sessionFile.Write(_session.Id, at);
        var header = Header(at, _session.Id, "", "");
        Append(_writer.Write(in header, AnalyticsEvents.SessionStart.Name, []));
    }

    private void SessionEnd(SessionTracker.Ended ended)
    {
        var header = Header(ended.At, ended.Id, "", "");
        Append(_writer.Write(in header, AnalyticsEvents.SessionEnd.Name, [new AnalyticsArg(EventArgSpecs.LengthSeconds.Name, ended.LengthSeconds)]));
    }

    private EventHeader Header(DateTimeOffset time, string session, string network, string kind) =>
        new(_ids.Next(time), _outbox.NextSeq, session, time, network, kind);

    // True when this event completes another batch's worth since the last one.
    private bool Append(ReadOnlySpan<byte> line)
    {
        if (!_outbox.Append(line))
        {
            if (!_tooLongWarned) Debug.LogWarning($"Analytics: an event of {line.Length} bytes is over the {Outbox.MaxLineBytes} byte limit and was not recorded");
            _tooLongWarned = true;
            return false;
        }
        if (++_sinceFullBatch < AnalyticsSender.MaxBatchEvents) return false;
        _sinceFullBatch = 0;
        return true;
    }
}
