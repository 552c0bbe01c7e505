using System.Text.Json;
using Brickfall.Services.Settings;

namespace Brickfall.Services.Experiments;

/// <summary>
/// Experiments kept as the maker's settings (kind "experiment", key its name, value its definition and state), so every
/// instance on one store serves the same experiments within a poll, and each change lands in the settings' history
/// with who, when, before and after.
/// </summary>
public sealed class SettingsExperimentStore(MakerSettings settings) : IExperimentStore
{
    public const string Kind = "experiment";

    private (SettingsSnapshot Snapshot, IReadOnlyList<Experiment> Experiments) _parsed = (SettingsSnapshot.Empty, []);

    public IReadOnlyList<Experiment> Current
    {
        get
        {
            var snapshot = settings.Current;
            var parsed = _parsed;
            if (ReferenceEquals(parsed.Snapshot, snapshot)) return parsed.Experiments;
            var experiments = snapshot.Of(Kind).Select(e => ExperimentJson.ReadExperiment(e.Value)).OfType<Experiment>()
                .OrderBy(e => e.Name, StringComparer.Ordinal).ToList();
            _parsed = (snapshot, experiments);
            return experiments;
        }
    }

    public async Task SaveAsync(ExperimentChange change, CancellationToken ct) =>
        await settings.ChangeAsync(Kind, change.Name, JsonSerializer.SerializeToNode(change.After, ExperimentJson.Options), change.Who, ct);

    public async Task<IReadOnlyList<ExperimentChange>> HistoryAsync(CancellationToken ct) =>
        (await settings.HistoryAsync(Kind, 200, ct)).Select(c =>
        {
            var before = ExperimentJson.ReadExperiment(c.Before);
            var after = ExperimentJson.ReadExperiment(c.After);
            return after is null ? null : new ExperimentChange(c.Key, What(before, after), c.Who, c.At, before, after);
        }).OfType<ExperimentChange>().ToList();

    private static string What(Experiment? before, Experiment after) => (before?.Status, after.Status) switch
    {
        (null, _) => "defined",
        (ExperimentStatus.Draft, ExperimentStatus.Running) => "started",
        (_, ExperimentStatus.Stopped) => "stopped",
        _ => "changed",
    };
}
