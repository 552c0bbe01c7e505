using System.Text.Json;
using Brickfall.Runtime.Analytics;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Brickfall.Services.Analytics;

/// <summary>
/// Records what the ad server was asked and what it answered, as a real network's own reporting does: an
/// "ad_request" and then an "ad_fill" or "ad_no_fill", with the unit. The SDK's optional query parameters "install"
/// and "session" (UUIDs), "run" (a simulator run's tag), "version" and "profile" (the game's) and "time" (the game's clock, ISO-8601 UTC) tie them to the
/// player; anything else in them is ignored. A store that is down costs the events, never the ad: the answer goes
/// out all the same and the loss is logged.
/// </summary>
public sealed class AdFillRecorder(IAnalyticsStore store, ILogger log)
{
    public async Task RecordAsync(string network, string kind, string unit, bool filled, IQueryCollection query, CancellationToken ct)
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
            new(Guid.CreateVersion7(at), install, null, session, at, spec.Name, network, kind, run, args, flagged, version, profile);

        try
        {
            await store.CommitAsync([Event(AnalyticsEvents.AdRequest, time), Event(filled ? AnalyticsEvents.AdFill : AnalyticsEvents.AdNoFill, time)], ct);
        }
        catch (StoreUnavailableException e)
        {
            log.LogError("Analytics: ad request of {Network}/{Kind} not recorded, the store is unavailable: {Reason}", network, kind, e.Message);
        }
    }

    /// <summary>The query's install or session id as recorded: a UUID, or "" for anything else.</summary>
    public static string Uuid(string? text) => Guid.TryParseExact(text, "D", out var id) ? id.ToString() : "";
}
