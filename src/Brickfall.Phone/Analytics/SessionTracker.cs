namespace Brickfall.Phone.Analytics;

/// <summary>
/// The current session: a new one at each start and when the app comes back after <see cref="BackgroundLimit"/> or
/// more in the background; a shorter absence continues the session.
/// </summary>
internal sealed class SessionTracker
{
    public static readonly TimeSpan BackgroundLimit = TimeSpan.FromSeconds(30);

    private readonly Func<string> _newId;
    private DateTimeOffset? _pausedAt;

    /// <param name="newId">Makes the id of each new session.</param>
    public SessionTracker(DateTimeOffset now, Func<string>? newId = null)
    {
        _newId = newId ?? (() => Guid.NewGuid().ToString("D"));
        Begin(now);
    }

    public string Id { get; private set; } = "";
    public DateTimeOffset Started { get; private set; }
    public bool InBackground => _pausedAt is not null;

    /// <summary>A session that has ended: its id, when it began and when it ended.</summary>
    public readonly record struct Ended(string Id, DateTimeOffset Started, DateTimeOffset At)
    {
        public double LengthSeconds => Math.Round(Math.Max(0, (At - Started).TotalSeconds), 3);
    }

    /// <summary>The app went to the background (a second pause keeps the first moment).</summary>
    public void Pause(DateTimeOffset now) => _pausedAt ??= now;

    /// <summary>The app is back; returns the session that ended when the absence was long enough to start a new one.</summary>
    public Ended? Resume(DateTimeOffset now)
    {
        if (_pausedAt is not { } pausedAt) return null;
        _pausedAt = null;
        if (now - pausedAt < BackgroundLimit) return null;
        var ended = new Ended(Id, Started, pausedAt);
        Begin(now);
        return ended;
    }

    /// <summary>The run ends: the session ends now, or when the app went to the background if it is there.</summary>
    public Ended End(DateTimeOffset now) => new(Id, Started, _pausedAt ?? now);

    private void Begin(DateTimeOffset now)
    {
        Id = _newId();
        Started = now;
    }
}
