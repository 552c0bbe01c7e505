using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Brickfall.Runtime.Analytics;

namespace Brickfall.Simulator;

/// <summary>
/// Tells the services which player model a run plays: one "sim_model" event per number, with the run's tag, dated
/// at the start of the run's first day, posted to the collector as a game posts its batches. The console shows them
/// beside the run's figures. Services that keep no events are told nothing.
/// </summary>
public static class ModelAnnouncement
{
    public const string BatchPath = "/analytics/v1/batch";

    public static string Lines(SimulationSettings settings)
    {
        var time = settings.FirstDay.ToDateTime(TimeOnly.MinValue).ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        var entries = settings.Model.Summary().Append(KeyValuePair.Create("fingerprint", settings.Model.Fingerprint));
        var text = new StringBuilder();
        foreach (var (name, value) in entries)
        {
            text.Append(JsonSerializer.Serialize(new Dictionary<string, object>
            {
                [EventFields.Id] = Guid.CreateVersion7().ToString(),
                [EventFields.Install] = "",
                [EventFields.Session] = "",
                [EventFields.Time] = time,
                [EventFields.Name] = AnalyticsEvents.SimModel.Name,
                [EventFields.Network] = "",
                [EventFields.Kind] = "",
                [EventFields.Run] = settings.RunTag,
                [EventFields.Args] = AnalyticsEvents.SimModel.Values(name + "=" + value),
            })).Append('\n');
        }
        return text.ToString();
    }

    public static async Task PostAsync(HttpClient http, string servicesUrl, SimulationSettings settings, TextWriter log, CancellationToken token)
    {
        using var content = new StringContent(Lines(settings), Encoding.UTF8, "application/x-ndjson");
        using var reply = await http.PostAsync(servicesUrl.TrimEnd('/') + BatchPath, content, token);
        if (reply.StatusCode is HttpStatusCode.NotFound or HttpStatusCode.ServiceUnavailable) return;
        if (!reply.IsSuccessStatusCode)
            log.WriteLine($"Simulator: the services refused the player model's events: {(int)reply.StatusCode} {await reply.Content.ReadAsStringAsync(token)}");
    }
}
