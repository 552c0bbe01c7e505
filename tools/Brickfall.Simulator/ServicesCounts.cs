using System.Globalization;
using System.Net;
using System.Net.Http.Json;

namespace Brickfall.Simulator;

/// <summary>The counts the services' store holds for the run's tag: GET /analytics/v1/counts?from&amp;to&amp;run.</summary>
public sealed class ServicesCounts(HttpClient http, string servicesUrl) : IEventCounts
{
    public const string CountsPath = "/analytics/v1/counts";

    public string Description => $"the services' store ({servicesUrl})";

    public static string Query(SimulationSettings settings) => string.Create(CultureInfo.InvariantCulture,
        $"{CountsPath}?from={settings.FirstDay:yyyy-MM-dd}&to={settings.LastDay:yyyy-MM-dd}&run={Uri.EscapeDataString(settings.RunTag)}");

    public async Task<IReadOnlyList<DayCount>?> ReadAsync(SimulationSettings settings, CancellationToken token)
    {
        using var reply = await http.GetAsync(servicesUrl.TrimEnd('/') + Query(settings), token);
        // Services without a store answer 404 here; a store that is down answers 503 and is worth reporting.
        if (reply.StatusCode == HttpStatusCode.NotFound) return null;
        reply.EnsureSuccessStatusCode();
        var counts = await reply.Content.ReadFromJsonAsync<List<DayCount>>(token) ?? [];
        return DayCount.Sorted(counts);
    }
}
