using System.Globalization;
using System.Text.Json;
using Brickfall.Services.Experiments;
using Brickfall.Simulator;
using Microsoft.Playwright;

namespace Brickfall.Console.Tests;

/// <summary>
/// The experiments on the console's page in a real browser: one defined and started on the page, a small simulated
/// population played under it, its results per variant as the JSON API answers them, said plainly to be too little
/// data, with money labelled as sandbox prices; every change in the page's list of changes.
/// </summary>
public sealed class ExperimentPageTests(Browser browser) : IClassFixture<Browser>
{
    private const string Definition = """
        { "name": "admob-half-fill", "variants": [ { "name": "control", "share": 1 },
          { "name": "half", "share": 1, "networks": { "admob": { "fill_rate": 0.45 } } } ] }
        """;

    [ChromiumFact]
    public async Task An_experiment_defined_and_started_on_the_page_shows_its_results_per_variant()
    {
        await using var host = await ConsoleHost.StartAsync();
        var folder = Directory.CreateTempSubdirectory("brickfall-experiment-page-").FullName;
        try
        {
            var page = await browser.NewPageAsync();
            await page.GotoAsync(host.Url("/console"));
            await page.FillAsync("#experiment-json", Definition);
            await page.ClickAsync("#experiment-form button");
            await page.WaitForSelectorAsync("button[data-start='admob-half-fill']");
            await page.ClickAsync("button[data-start='admob-half-fill']");
            await page.WaitForSelectorAsync("button[data-stop='admob-half-fill']");

            var run = await Population.RunAsync(new SimulationSettings
            {
                Players = 8,
                Days = 2,
                Seed = 3,
                LastDay = DateOnly.FromDateTime(DateTime.UtcNow),
                MinSessionSeconds = 30,
                MaxSessionSeconds = 60,
                Parallel = Math.Min(8, Environment.ProcessorCount),
                ServicesUrl = host.Server.BaseUrl,
                OutputFolder = Path.Combine(folder, "players"),
            }, TextWriter.Null);
            Assert.Empty(run.Failures);

            await page.ClickAsync("button[data-results='admob-half-fill']");
            await page.WaitForSelectorAsync("#experiment-table tbody tr");
            using var client = new HttpClient();
            var api = JsonDocument.Parse(await client.GetStringAsync(host.Url("/console/api/experiments/admob-half-fill/results"))).RootElement;
            var installs = api.GetProperty("variants").EnumerateArray().Select(v => v.GetProperty("installs").GetInt64()).ToList();
            Assert.Equal(run.Plans.Count(p => p.Sessions.Count > 0), installs.Sum());

            var text = await page.InnerTextAsync("#experiment-results");
            Assert.Contains($"control: {installs[0].ToString(CultureInfo.InvariantCulture)} installs", text);
            Assert.Contains($"half: {installs[1].ToString(CultureInfo.InvariantCulture)} installs", text);
            Assert.Contains("sandbox prices", text);
            Assert.Contains("Holm–Bonferroni", text);
            var rows = await page.EvaluateAsync<string[][]>("[...document.querySelectorAll('#experiment-table tbody tr')].map(r => [...r.cells].map(c => c.innerText.trim()))");
            Assert.Equal(api.GetProperty("metrics").GetArrayLength() * 2, rows.Length);
            // Eight players are far too few: the page says so rather than calling anything significant.
            Assert.All(rows.Where(r => r[1] == "half"), r => Assert.Contains(r[9], new[] { "not enough data", "no result" }));
            Assert.Contains(rows, r => r[0] == "admob impressions per daily player");
            // The panel's CSV link is the export's table of this experiment: a line per metric and variant, as on the page.
            var csv = await page.EvaluateAsync<string>("fetch(document.querySelector('#experiment-results a[href*=\"table=experiment_results\"]').href).then(r => r.text())");
            var lines = csv.Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
            Assert.StartsWith("experiment,metric,variant,installs", lines[0]);
            Assert.Equal(rows.Length, lines.Length - 1);
            Assert.All(lines.Skip(1), line => Assert.StartsWith("admob-half-fill,", line));

            var history = await page.EvaluateAsync<string[][]>("[...document.querySelectorAll('#experiment-history tbody tr')].map(r => [...r.cells].map(c => c.innerText.trim()))");
            Assert.Equal(["started", "defined"], history.Select(h => h[2]));
            Assert.Contains("sandbox prices", await page.InnerTextAsync("#money"));

            if (Environment.GetEnvironmentVariable("BRICKFALL_CONSOLE_SCREENSHOTS") is { Length: > 0 } shots)
            {
                Directory.CreateDirectory(shots);
                await page.AddStyleTagAsync(new PageAddStyleTagOptions { Content = "header { position: static !important; }" });
                await page.Locator("#experiments").ScreenshotAsync(new LocatorScreenshotOptions { Path = Path.Combine(shots, "console-experiments.png") });
                await page.Locator("#money").ScreenshotAsync(new LocatorScreenshotOptions { Path = Path.Combine(shots, "console-money.png") });
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
