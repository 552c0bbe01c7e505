using System.Globalization;
using System.Text.Json;

namespace Brickfall.Simulator;

/// <summary>
/// The counts made from what each player's phone wrote to analytics.jsonl in its data folder: every line is one
/// report, named "report.&lt;method&gt;" as the services name it, on the UTC day of its time. For services that keep no
/// events; ad and promotion events that only the services see are not in these files.
/// </summary>
public sealed class PlayerFolderCounts(string playersFolder) : IEventCounts
{
    public const string LogFileName = "analytics.jsonl";

    public string Description => $"the players' {LogFileName} files (the services keep no events)";

    public Task<IReadOnlyList<DayCount>?> ReadAsync(SimulationSettings settings, CancellationToken token)
    {
        var tally = new Dictionary<(string Day, string Name), long>();
        foreach (var file in Directory.EnumerateFiles(playersFolder, LogFileName, SearchOption.AllDirectories))
        {
            foreach (var line in File.ReadLines(file))
            {
                token.ThrowIfCancellationRequested();
                if (Read(line) is not { } report) continue;
                var day = DateOnly.FromDateTime(report.Time.UtcDateTime);
                if (day < settings.FirstDay || day > settings.LastDay) continue;
                var key = (day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), "report." + report.Method);
                tally[key] = tally.GetValueOrDefault(key) + 1;
            }
        }
        IReadOnlyList<DayCount> counts = DayCount.Sorted(tally.Select(t => new DayCount(t.Key.Day, t.Key.Name, "", "", t.Value)));
        return Task.FromResult<IReadOnlyList<DayCount>?>(counts);
    }

    private static (DateTimeOffset Time, string Method)? Read(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            return root.TryGetProperty("time", out var time) && time.TryGetDateTimeOffset(out var at)
                && root.TryGetProperty("method", out var method) && method.GetString() is { Length: > 0 } name
                ? (at, name)
                : null;
        }
        catch (JsonException)
        {
            return null; // a line cut short by a killed game
        }
    }
}
