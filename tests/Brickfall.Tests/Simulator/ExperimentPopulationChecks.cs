using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Serialization;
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
/// about 5 % of seeds, and halving AdMob's fill rate for one arm means fewer AdMob impressions per daily player there.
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
    /// One hypothesis named before the runs (this metric, this variant, lower), so its own two-sided Welch test at 5 % is the
    /// check; the page's Holm correction across all its metrics × variants is for a maker reading every row at once,
    /// and at this size the page calls it significant too. The effect is small by the mediation's own rules: in
    /// sessions this short nearly every AdMob impression is the session's banner, and a banner that finds no fill is
    /// asked for again at once up to three times, so at a fill rate of 0.45 a session goes without an AdMob banner
    /// about 0.55⁴ ≈ 9 % of the time (0.1⁴ at 0.9), hence about 9 % fewer impressions, and 1,000 installs an arm to
    /// see it in every seed with room to spare.
    /// </summary>
    [PopulationCheckFact]
    public async Task Halving_admobs_fill_rate_shows_fewer_admob_impressions_per_daily_player_for_every_one_of_5_seeds()
    {
        var results = await PlayAsync(HalfAdmob, seeds: 5, players: 2000);
        foreach (var r in results)
        {
            var fill = Metric(r, "admob_fill_rate").GetProperty("variants");
            output.WriteLine($"admob fill rate {fill[0].GetProperty("value")} vs {fill[1].GetProperty("value")}: {fill[1].GetProperty("verdict").GetString()}");
        }
        Assert.All(results, r =>
        {
            var shown = Metric(r, "admob_impressions_per_daily_player").GetProperty("variants");
            var lift = shown[1].GetProperty("vs_control");
            Assert.True(lift.GetProperty("difference").GetDouble() < 0, "the half-fill arm saw no fewer AdMob impressions");
            Assert.InRange(lift.GetProperty("p_value").GetDouble(), 0, 0.05);
            Assert.Equal("significantly lower", shown[1].GetProperty("verdict").GetString());
        });
        // What the variant set reached the installs it was meant for: AdMob filled about half as often for them.
        Assert.All(results, r => Assert.Equal("significantly lower", Metric(r, "admob_fill_rate").GetProperty("variants")[1].GetProperty("verdict").GetString()));
        Assert.All(results, r => Assert.InRange(Metric(r, "admob_fill_rate").GetProperty("variants")[1].GetProperty("value").GetDouble(), 0.35, 0.55));
    }

    private async Task<List<JsonElement>> PlayAsync(ExperimentDefinition experiment, int seeds, int players)
    {
        var content = Path.Combine(_folder.Path, "content");
        ServicesFixture.CopyFolder(ServicesOptions.DefaultContentFolder, content);
        var networks = Path.Combine(content, "ads", "networks.json");
        File.WriteAllText(networks, Regex.Replace(File.ReadAllText(networks), "\"latency_ms\": \\d+", "\"latency_ms\": 0"));
        var definition = Path.Combine(_folder.Path, experiment.Name + ".json");
        File.WriteAllText(definition, JsonSerializer.Serialize(experiment, new JsonSerializerOptions(ExperimentJson.Options) { DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull }));

        var loadAtStart = LoadAverage.Read();
        var wall = Stopwatch.StartNew();
        var results = new JsonElement[seeds];
        // Each population is the simulator's command with its own services, as a maker runs it: sessions in one process
        // reach only a few cores together, so a few processes at once fill the machine, each on a share of the cores;
        // the next starts as soon as one ends. A seed's results do not depend on how many sessions play at once.
        var atOnce = Math.Max(1, Environment.ProcessorCount / 3);
        var threads = Math.Max(1, Environment.ProcessorCount / atOnce);
        using var turns = new SemaphoreSlim(atOnce);
        await Task.WhenAll(Enumerable.Range(1, seeds).Select(async seed =>
        {
            await turns.WaitAsync();
            try
            {
                var folder = Path.Combine(_folder.Path, $"{experiment.Name}-{seed}");
                var (code, text) = await SimulateAsync(
                [
                    "--players", $"{players}", "--days", $"{Days}", "--seed", $"{seed}", "--last-day", "2026-12-20",
                    "--session-seconds", "30-60", "--threads", $"{threads}", "--content", content, "--experiment", definition, "--out", folder,
                ]);
                // Exit code 0: every session played to its end.
                Assert.True(code == 0, $"seed {seed}: the simulator ended with {code}:\n{text[Math.Max(0, text.Length - 3000)..]}");
                var r = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, Population.ExperimentResultsFile))).RootElement.Clone();
                results[seed - 1] = r;
                var sessions = Regex.Match(text, "player-days, (\\d+) sessions").Groups[1].Value;
                var admob = Metric(r, "admob_impressions_per_daily_player").GetProperty("variants");
                output.WriteLine($"seed {seed}: {sessions} sessions, installs {string.Join("/", r.GetProperty("variants").EnumerateArray().Select(v => v.GetProperty("installs").GetInt64()))}, " +
                    $"sample ratio p {r.GetProperty("sample_ratio_p_value")}, admob impressions per daily player {admob[0].GetProperty("value")} vs {admob[1].GetProperty("value")} " +
                    $"(p {admob[1].GetProperty("vs_control").GetProperty("p_value")}, page: {admob[1].GetProperty("verdict").GetString()}); significant on the page: " +
                    string.Join(", ", r.GetProperty("metrics").EnumerateArray().Where(m => m.GetProperty("variants")[1].GetProperty("verdict").GetString()!.StartsWith("significantly", StringComparison.Ordinal)).Select(m => m.GetProperty("metric").GetString())));
            }
            finally
            {
                turns.Release();
            }
        }));
        output.WriteLine($"{seeds} populations of {players} players over {Days} days, sessions of 30-60 simulated seconds, " +
            $"{atOnce} at once on {threads} threads each: {wall.Elapsed.TotalSeconds:F0} s (load average {loadAtStart} at the start, {LoadAverage.Read()} at the end)");
        return [.. results];
    }

    /// <summary>The simulator's command, from this build's folder; its exit code and what it printed.</summary>
    private static async Task<(int Code, string Text)> SimulateAsync(IReadOnlyList<string> args)
    {
        var start = new ProcessStartInfo(DotnetHost.Path) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Brickfall.Simulator.dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment.Remove("BRICKFALL_SERVICES");
        start.Environment.Remove("BRICKFALL_CONSOLE_TOKEN");
        using var process = Process.Start(start) ?? throw new InvalidOperationException("cannot start the simulator");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        return (process.ExitCode, await stdout + await stderr);
    }

    private static JsonElement Metric(JsonElement results, string name) =>
        results.GetProperty("metrics").EnumerateArray().Single(m => m.GetProperty("metric").GetString() == name);

    private static IEnumerable<string> Verdicts(JsonElement results) =>
        results.GetProperty("metrics").EnumerateArray().SelectMany(m => m.GetProperty("variants").EnumerateArray().Skip(1)).Select(v => v.GetProperty("verdict").GetString()!);
}
