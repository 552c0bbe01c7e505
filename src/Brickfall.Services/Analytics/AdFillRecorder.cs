using System.Text.Json;
using Brickfall.Runtime.Analytics;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Brickfall.Services.Analytics;

/// <summary>
/// Records what the ad server was asked and what it answered, as a real network's own reporting does: an
/// "ad_request" and then an "ad_fill" or "ad_no_fill", with the unit. The SDK's optional query parameters "install"
/// and "session" (UUIDs), "run" (a simulator run's tag), "version" and "profile" (the game's) and "time" (the game's clock, ISO-8601 UTC) tie them to the
/// player; anything else in them is ignored. A store that is down never costs the ad: the answer goes out all the
/// same, and the events wait in memory (<see cref="PendingAdEvents"/>) until the store takes them.
/// </summary>
public sealed class AdFillRecorder : IAsyncDisposable
{
    private readonly IAnalyticsStore _store;
    private readonly ILogger _log;
    private readonly PendingAdEvents _pending;

    public AdFillRecorder(IAnalyticsStore store, ILogger log)
    {
        _store = store;
        _log = log;
        _pending = new PendingAdEvents(store, log);
    }

    /// <summary>Events that met a store that was down and wait to be committed.</summary>
    public int Pending => _pending.Count;

    public async Task RecordAsync(string network, string kind, string unit, int n, bool filled, IQueryCollection query, CancellationToken ct)
    {
        var now = DateTime.UtcNow;
        var time = EventLineReader.TryParseTime(query["time"].ToString(), out var t) ? t : now;
        var flagged = time < BatchLimits.EarliestPlausible || time > now + BatchLimits.FutureTolerance;
        var install = Uuid(query["install"]);
        var session = Uuid(query["session"]);
        var run = query["run"].ToString();
        if (run.Length > BatchLimits.MaxRunLength) run = "";
        var args = JsonSerializer.Serialize(new Dictionary<string, string> { [EventArgSpecs.Unit.Name] = unit });
        var version = query[EventFields.Version].ToString();
        if (version.Length > BatchLimits.MaxVersionLength) version = "";
        var profile = query[EventFields.Profile].ToString();
        if (!BatchLimits.Profiles.Contains(profile)) profile = "";

        AnalyticsEvent Event(EventSpec spec, DateTime at) =>
            new(AdEventId.Of(spec.Name, network, kind, unit, install, session, n, at), install, null, session, at, spec.Name, network, kind, run, args, flagged, version, profile);

        AnalyticsEvent[] events = [Event(AnalyticsEvents.AdRequest, time), Event(filled ? AnalyticsEvents.AdFill : AnalyticsEvents.AdNoFill, time)];
        try
        {
            await _store.CommitAsync(events, ct);
        }
        catch (StoreUnavailableException e)
        {
            if (_pending.Keep(events))
                _log.LogWarning("Analytics: ad request of {Network}/{Kind} kept for later, the store is unavailable: {Reason}", network, kind, e.Message);
            else
                _log.LogError("Analytics: ad request of {Network}/{Kind} not recorded, the store is unavailable and {Capacity} events wait already: {Reason}",
                    network, kind, PendingAdEvents.Capacity, e.Message);
        }
    }

    public ValueTask DisposeAsync() => _pending.DisposeAsync();

    /// <summary>The query's install or session id as recorded: a UUID, or "" for anything else.</summary>
    public static string Uuid(string? text) => Guid.TryParseExact(text, "D", out var id) ? id.ToString() : "";
}
