namespace Brickfall.Phone.Analytics;

/// <summary>How the phone's analytics run: where the outbox lives, where batches go, and the run's tag.</summary>
public sealed record DeviceAnalyticsSettings(string DataDirectory)
{
    /// <summary>The collector's batch endpoint; "" keeps every event in the outbox (services off).</summary>
    public string BatchUrl { get; init; } = "";

    /// <summary>The "run" of every event: a simulator run's tag, "" for a player.</summary>
    public string RunTag { get; init; } = "";

    /// <summary>The game's version every event carries.</summary>
    public string GameVersion { get; init; } = "";

    /// <summary>The profile every event carries ("phone" or "desktop").</summary>
    public string Profile { get; init; } = Brickfall.Runtime.Analytics.EventFields.Profiles.Phone;

    /// <summary>
    /// A seeded run's seed: a new install then takes its id from it, so a seeded run with a fresh data folder is the
    /// same install every time (and so gets the same ad fills). Null for a player, whose install id is random.
    /// </summary>
    public int? IdSeed { get; init; }

    /// <summary>Work the first post waits for (a server of our own still starting), or null.</summary>
    public Task? Ready { get; init; }

    public TimeSpan SendInterval { get; init; } = AnalyticsSender.DefaultInterval;

    public long CapBytes { get; init; } = Outbox.DefaultCapBytes;

    public int SegmentBytes { get; init; } = Outbox.DefaultSegmentBytes;

    /// <summary>The clock of the event times; the phone's clock when null.</summary>
    public TimeProvider? Clock { get; init; }

    /// <summary>Stands in for the HTTP client (tests).</summary>
    internal IBatchPoster? Poster { get; init; }

    /// <summary>Makes a segment file (tests stand a full disk in here).</summary>
    internal Func<string, long, int, long, OutboxSegment>? CreateSegmentFile { get; init; }
}
