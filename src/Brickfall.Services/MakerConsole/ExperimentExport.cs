using Brickfall.Services.Experiments;

namespace Brickfall.Services.MakerConsole;

/// <summary>
/// The experiments' tables of the CSV export: "experiments", a line per experiment and variant (its state, the share
/// it is set to get, the installs it holds and the sample-ratio check), and "experiment_results", a line per
/// experiment, metric and variant as the results page gives them. Both follow the export's run; the days do not
/// narrow them, since an experiment's results cover its whole life.
/// </summary>
internal static class ExperimentExport
{
    public const string ExperimentsTable = "experiments";
    public const string ResultsTable = "experiment_results";

    public static readonly string[] Tables = [ExperimentsTable, ResultsTable];

    /// <summary>One experiment's results, read from the store for <paramref name="run"/> (null: every run).</summary>
    public static async Task<ExperimentResults> ResultsAsync(ConsoleContext console, Experiment experiment, string? run, CancellationToken ct)
    {
        var installs = await ExperimentReads.ReadAsync(console.Store, experiment.Name, run, ct);
        var lastDay = installs.SelectMany(i => i.Days.Keys).DefaultIfEmpty(console.Today()).Max();
        return ExperimentAnalysis.Analyse(experiment, installs, lastDay, run);
    }

    public static async Task<string> CsvAsync(ConsoleContext console, string table, IEnumerable<Experiment> experiments, string? run, CancellationToken ct)
    {
        var all = new List<ExperimentResults>();
        foreach (var experiment in experiments) all.Add(await ResultsAsync(console, experiment, run, ct));
        return table == ExperimentsTable ? ExperimentsCsv(all) : ResultsCsv(all);
    }

    private static string ExperimentsCsv(IReadOnlyList<ExperimentResults> all)
    {
        var rows = new List<IReadOnlyList<object?>>
        {
            new object?[] { "experiment", "status", "started_at", "stopped_at", "variant", "set_share", "installs", "sample_ratio_p_value", "sample_ratio_warning" },
        };
        foreach (var r in all)
        {
            var shares = r.Variants.Sum(v => v.Share);
            foreach (var v in r.Variants)
                rows.Add([r.Name, r.Status, r.StartedAt?.ToString("O"), r.StoppedAt?.ToString("O"), v.Name, shares > 0 ? v.Share / shares : null, v.Installs,
                    r.SampleRatioPValue, r.SampleRatioWarning ? "yes" : "no"]);
        }
        return ConsoleExport.Lines(rows);
    }

    private static string ResultsCsv(IReadOnlyList<ExperimentResults> all)
    {
        var rows = new List<IReadOnlyList<object?>>();
        rows.Add(["experiment", .. ConsoleExport.ResultsHeader]);
        foreach (var r in all)
            foreach (var row in ConsoleExport.ResultRows(r)) rows.Add([r.Name, .. row]);
        return ConsoleExport.Lines(rows);
    }
}
