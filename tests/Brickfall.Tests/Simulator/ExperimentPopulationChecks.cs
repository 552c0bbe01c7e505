using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Brickfall.Services;
using Brickfall.Services.Experiments;
using Brickfall.Simulator;
using Brickfall.Tests.Runtime.Storage;
using Brickfall.Tests.Support;
using Xunit.Abstractions;

namespace Brickfall.Tests.Simulator;

/// <summary>
/// The experiments' pipeline (assignment, enrolment, the store, the reads, the statistics) held to known answers over
/// seeded populations, each played by the simulator with services of its own: an A/A experiment is significant in
/// about 5 % of seeds, and halving AdMob's fill rate for one arm halves the fill rate that arm's installs meet.
/// The networks answer without latency (it changes nothing the results count, and the populations play faster).
/// </summary>
[Collection(nameof(ExperimentPopulationChecks))]
public sealed class ExperimentPopulationChecks(ITestOutputHelper output) : IDisposable
{
    private const int Days = 3;
    private readonly TempDirectory _folder = new();

    private static readonly ExperimentDefinition AA = new("aa", [new VariantDefinition("a", 1), new VariantDefinition("b", 1)]);

    private static readonly ExperimentDefinition HalfAdmob = new("admob-half-fill",
    [
        new VariantDefinition("control", 1),
        new VariantDefinition("half", 1, Networks: new Dictionary<string, NetworkOverride> { ["admob"] = new(FillRate: 0.45) }),
    ]);

    public void Dispose() => _folder.Dispose();

    [PopulationCheckFact]
    public async Task An_AA_experiment_is_not_significant_at_5_percent_for_at_least_18_of_20_seeds()
    {
        var results = await PlayAsync(AA, seeds: 20, players: 200);
        var significant = results.Count(r => Verdicts(r).Any(v => v.StartsWith("significantly", StringComparison.Ordinal)));
        output.WriteLine($"A/A: significant in {significant} of {results.Count} seeds");
        // The check could fail: every seed had enough data for the per-player metrics to be tested at all.
        Assert.All(results, r => Assert.Contains(Metric(r, "sessions_per_daily_player").GetProperty("variants")[1].GetProperty("verdict").GetString(),
            new[] { "not significant", "significantly higher", "significantly lower" }));
        Assert.True(significant <= 2, $"an A/A experiment was significant in {significant} of 20 seeds");
    }

    /// <summary>
    /// The known answer of the pipeline is the fill rate the variant set: AdMob fills half as often for its installs.
    /// Whether that means fewer AdMob impressions per daily player is the players' and the mediation's answer (a banner
    /// that finds no fill is asked for again until one comes), printed for each seed, not asserted.
    /// </summary>
    [PopulationCheckFact]
    public async Task Halving_admobs_fill_rate_shows_a_lower_admob_fill_rate_for_every_one_of_5_seeds()
    {
        var results = await PlayAsync(HalfAdmob, seeds: 5, players: 400);
        foreach (var r in results)
        {
            var fill = Metric(r, "admob_fill_rate").GetProperty("variants");
            output.WriteLine($"admob fill rate {fill[0].GetProperty("value")} vs {fill[1].GetProperty("value")}: {fill[1].GetProperty("verdict").GetString()}");
        }
        Assert.All(results, r => Assert.Equal("significantly lower", Metric(r, "admob_fill_rate").GetProperty("variants")[1].GetProperty("verdict").GetString()));
        Assert.All(results, r => Assert.InRange(Metric(r, "admob_fill_rate").GetProperty("variants")[1].GetProperty("value").GetDouble(), 0.35, 0.55));
    }

    private async Task<List<JsonElement>> PlayAsync(ExperimentDefinition experiment, int seeds, int players)
    {
        var content = Path.Combine(_folder.Path, "content");
        ServicesFixture.CopyFolder(ServicesOptions.DefaultContentFolder, content);
        var networks = Path.Combine(content, "ads", "networks.json");
        File.WriteAllText(networks, Regex.Replace(File.ReadAllText(networks), "\"latency_ms\": \\d+", "\"latency_ms\": 0"));

        var wall = Stopwatch.StartNew();
        var results = new List<JsonElement>();
        // A few populations at once, each with a share of the cores.
        var parallel = Math.Max(1, Environment.ProcessorCount / 4);
        foreach (var batch in Enumerable.Range(1, seeds).Chunk(4))
        {
            var runs = await Task.WhenAll(batch.Select(seed => Population.RunAsync(new SimulationSettings
            {
                Players = players,
                Days = Days,
                Seed = seed,
                LastDay = new DateOnly(2026, 12, 20),
                MinSessionSeconds = 30,
                MaxSessionSeconds = 60,
                Parallel = parallel,
                ContentFolder = content,
                Experiment = experiment,
                OutputFolder = Path.Combine(_folder.Path, $"{experiment.Name}-{seed}"),
            })));
            foreach (var run in runs)
            {
                Assert.Empty(run.Failures);
                var r = run.ExperimentResults!.Value;
                results.Add(r);
                var admob = Metric(r, "admob_impressions_per_daily_player").GetProperty("variants");
                output.WriteLine($"seed {run.Settings.Seed}: {run.Outcomes.Count} sessions, installs {string.Join("/", r.GetProperty("variants").EnumerateArray().Select(v => v.GetProperty("installs").GetInt64()))}, " +
                    $"sample ratio p {r.GetProperty("sample_ratio_p_value")}, admob impressions per daily player {admob[0].GetProperty("value")} vs {admob[1].GetProperty("value")} " +
                    $"(p {admob[1].GetProperty("vs_control").GetProperty("p_value")}, {admob[1].GetProperty("verdict").GetString()}); significant: " +
                    string.Join(", ", r.GetProperty("metrics").EnumerateArray().Where(m => m.GetProperty("variants")[1].GetProperty("verdict").GetString()!.StartsWith("significantly", StringComparison.Ordinal)).Select(m => m.GetProperty("metric").GetString())));
            }
        }
        output.WriteLine($"{seeds} populations of {players} players over {Days} days, sessions of 30-60 simulated seconds: {wall.Elapsed.TotalSeconds:F0} s");
        return results;
    }

    private static JsonElement Metric(JsonElement results, string name) =>
        results.GetProperty("metrics").EnumerateArray().Single(m => m.GetProperty("metric").GetString() == name);

    private static IEnumerable<string> Verdicts(JsonElement results) =>
        results.GetProperty("metrics").EnumerateArray().SelectMany(m => m.GetProperty("variants").EnumerateArray().Skip(1)).Select(v => v.GetProperty("verdict").GetString()!);
}
