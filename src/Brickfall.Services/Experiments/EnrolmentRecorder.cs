using System.Text.Json;
using Brickfall.Runtime.Analytics;
using Brickfall.Services.Analytics;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Brickfall.Services.Experiments;

/// <summary>
/// Records each time an install is handed its variants, as an "experiment_enrolled" event per experiment (args
/// experiment and variant) under the install, session, run and game's clock the request names. The results count an
/// install in the variant these events give. A store that is down costs the events, never the parameters.
/// </summary>
public sealed class EnrolmentRecorder(IAnalyticsStore store, ILogger log)
{
    public static readonly string EventName = AnalyticsEvents.ExperimentEnrolled.Name;

    public async Task RecordAsync(string install, IReadOnlyList<Assignment> assignments, IQueryCollection query, CancellationToken ct)
    {
        if (assignments.Count == 0) return;
        var now = DateTime.UtcNow;
        var time = EventLineReader.TryParseTime(query["time"].ToString(), out var t) ? t : now;
        var flagged = time < BatchLimits.EarliestPlausible || time > now + BatchLimits.FutureTolerance;
        var session = Guid.TryParseExact(query["session"].ToString(), "D", out var s) ? s.ToString() : "";
        var run = query["run"].ToString();
        if (run.Length > BatchLimits.MaxRunLength) run = "";
        var version = query[EventFields.Version].ToString();
        if (version.Length > BatchLimits.MaxVersionLength) version = "";
        var profile = query[EventFields.Profile].ToString();
        if (!BatchLimits.Profiles.Contains(profile)) profile = "";
        var events = assignments.Select(a => new AnalyticsEvent(Guid.CreateVersion7(time), install, null, session, time, EventName, "", "", run,
            JsonSerializer.Serialize(new Dictionary<string, string> { [EventArgSpecs.Experiment.Name] = a.Experiment.Name, [EventArgSpecs.Variant.Name] = a.Variant.Name }),
            flagged, version, profile)).ToList();
        try
        {
            await store.CommitAsync(events, ct);
        }
        catch (StoreUnavailableException e)
        {
            log.LogError("Analytics: enrolment of {Install} not recorded, the store is unavailable: {Reason}", install, e.Message);
        }
    }
}
