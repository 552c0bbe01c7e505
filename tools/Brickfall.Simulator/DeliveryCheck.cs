using System.Net;
using System.Net.Http.Json;

namespace Brickfall.Simulator;

/// <summary>
/// Whether the run's players reached the store whole: each player's install (install_id.txt in its data folder) as the
/// services' /analytics/v1/installs sees it, with the sequence numbers missing. Null when the services keep no events.
/// </summary>
public sealed record DeliveryCheck(int Players, int Found, long Events, long Missing)
{
    public const string InstallsPath = "/analytics/v1/installs";
    public const string InstallIdFileName = "install_id.txt";

    public static async Task<DeliveryCheck?> ReadAsync(HttpClient http, string servicesUrl, IReadOnlyList<string> playerFolders,
        CancellationToken token)
    {
        using var reply = await http.GetAsync(servicesUrl.TrimEnd('/') + InstallsPath, token);
        if (reply.StatusCode == HttpStatusCode.NotFound) return null;
        reply.EnsureSuccessStatusCode();
        var stored = (await reply.Content.ReadFromJsonAsync<List<InstallSummary>>(token) ?? [])
            .ToDictionary(i => i.Install, StringComparer.Ordinal);
        var ours = playerFolders.Select(f => Path.Combine(f, InstallIdFileName)).Where(File.Exists)
            .Select(f => File.ReadAllText(f).Trim()).ToList();
        var found = ours.Select(id => stored.GetValueOrDefault(id)).OfType<InstallSummary>().ToList();
        return new DeliveryCheck(playerFolders.Count, found.Count, found.Sum(i => i.Events), found.Sum(i => i.Missing));
    }
}
