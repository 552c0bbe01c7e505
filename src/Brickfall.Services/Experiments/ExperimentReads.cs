using System.Text.Json;
using Brickfall.Services.Analytics;
using Brickfall.Services.Analytics.Reads;

namespace Brickfall.Services.Experiments;

/// <summary>
/// What the results of one experiment are read from: its enrolment events (install, variant, the days it was handed
/// its variant), and for those installs their days from "player_days" and their ad requests, fills and impressions
/// per network. Optionally one simulator run alone.
/// </summary>
public static class ExperimentReads
{
    public static async Task<IReadOnlyList<EnrolledInstall>> ReadAsync(IAnalyticsStore store, string experiment, string? run, CancellationToken ct)
    {
        // Only the run counts for these reads: an experiment's results cover its whole life.
        var query = new FigureQuery(default, default, run);
        var enrolled = new Dictionary<string, (string Variant, DateOnly First, DateOnly Last)>(StringComparer.Ordinal);
        foreach (var row in await store.ReadAsync(FigureTable.ExperimentEnrolments, query, ct))
        {
            if (Enrolment((string)row[1]!) is not { } e || e.Experiment != experiment) continue;
            var install = (string)row[0]!;
            var (first, last) = ((DateOnly)row[2]!, (DateOnly)row[3]!);
            // An install is counted in the first variant it was handed; the hash gives one, so a second is a fault the
            // sample-ratio check would show.
            if (enrolled.TryGetValue(install, out var seen) && seen.Variant != e.Variant) continue;
            enrolled[install] = seen.Variant == e.Variant
                ? (e.Variant, Min(seen.First, first), Max(seen.Last, last))
                : (e.Variant, first, last);
        }
        if (enrolled.Count == 0) return [];

        var days = new Dictionary<(string, DateOnly), (long Sessions, long Micros)>();
        foreach (var row in await store.ReadAsync(FigureTable.InstallDays, query, ct))
        {
            var install = (string)row[0]!;
            if (!enrolled.ContainsKey(install)) continue;
            var key = (install, (DateOnly)row[1]!);
            var (sessions, micros) = days.GetValueOrDefault(key);
            days[key] = (sessions + (long)row[2]!, micros + (long)row[3]!);
        }
        var shown = new Dictionary<(string, DateOnly), Dictionary<string, long>>();
        var asked = new Dictionary<(string, DateOnly), Dictionary<string, (long Requests, long Fills)>>();
        foreach (var row in await store.ReadAsync(FigureTable.InstallAdEvents, query, ct))
        {
            var install = (string)row[0]!;
            if (!enrolled.ContainsKey(install)) continue;
            var (key, network, count) = ((install, (DateOnly)row[1]!), (string)row[2]!, (long)row[4]!);
            if ((string)row[3]! == "ad_impression")
            {
                if (!shown.TryGetValue(key, out var byNetwork)) shown[key] = byNetwork = new Dictionary<string, long>(StringComparer.Ordinal);
                byNetwork[network] = byNetwork.GetValueOrDefault(network) + count;
                continue;
            }
            if (!asked.TryGetValue(key, out var requests)) asked[key] = requests = new Dictionary<string, (long, long)>(StringComparer.Ordinal);
            var (r, f) = requests.GetValueOrDefault(network);
            requests[network] = (string)row[3]! == "ad_request" ? (r + count, f) : (r, f + count);
        }

        var perInstall = days.Keys.Concat(shown.Keys).Concat(asked.Keys).Distinct().GroupBy(k => k.Item1).ToDictionary(g => g.Key, g => g.Select(k => k.Item2).ToList(), StringComparer.Ordinal);
        return enrolled.OrderBy(e => e.Key, StringComparer.Ordinal).Select(e =>
        {
            var installDays = perInstall.GetValueOrDefault(e.Key) ?? [];
            var map = installDays.ToDictionary(d => d, d =>
            {
                var (sessions, micros) = days.GetValueOrDefault((e.Key, d));
                return new InstallDay(sessions, shown.GetValueOrDefault((e.Key, d)) ?? new Dictionary<string, long>(), micros)
                {
                    RequestsByNetwork = asked.GetValueOrDefault((e.Key, d)) ?? new Dictionary<string, (long, long)>(),
                };
            });
            return new EnrolledInstall(e.Key, e.Value.Variant, e.Value.First, e.Value.Last, map);
        }).ToList();
    }

    private static (string Experiment, string Variant)? Enrolment(string args)
    {
        try
        {
            using var doc = JsonDocument.Parse(args);
            var root = doc.RootElement;
            return root.ValueKind == JsonValueKind.Object && root.TryGetProperty("experiment", out var x) && x.ValueKind == JsonValueKind.String
                && root.TryGetProperty("variant", out var v) && v.ValueKind == JsonValueKind.String
                ? (x.GetString()!, v.GetString()!) : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static DateOnly Min(DateOnly a, DateOnly b) => a < b ? a : b;

    private static DateOnly Max(DateOnly a, DateOnly b) => a > b ? a : b;
}
