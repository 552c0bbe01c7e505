using System.Globalization;
using Brickfall.Services.Analytics;
using Brickfall.Simulator;
using Microsoft.Playwright;

namespace Brickfall.Console.Tests;

/// <summary>
/// The console's first page in a real browser over a seeded population of simulated players: its numbers are the
/// store's and the seed's, a fill rate changed on the page reaches the next players' games, and two runs compare.
/// </summary>
public sealed class ConsolePageTests(Browser browser) : IClassFixture<Browser>
{
    private static readonly DateOnly Today = DateOnly.FromDateTime(DateTime.UtcNow);

    [ChromiumFact]
    public async Task The_page_shows_what_the_store_holds_and_a_fill_rate_set_on_it_shows_in_the_next_run()
    {
        await using var host = await ConsoleHost.StartAsync();
        var folder = Directory.CreateTempSubdirectory("brickfall-console-sim-").FullName;
        try
        {
            var first = await PlayAsync(host, Path.Combine(folder, "a"), label: "");
            var page = await browser.NewPageAsync();
            await page.GotoAsync(host.Url("/console"));
            await ShowRunAsync(page, first.Settings.RunTag);

            // New installs per install day as the seed planned them, players and games as the store holds them.
            var planned = first.Plans.Where(p => p.Sessions.Count > 0)
                .GroupBy(p => first.Settings.FirstDay.AddDays(p.Sessions.Min(s => s.Day)))
                .OrderBy(g => g.Key).Select(g => new[] { Iso(g.Key), g.Count().ToString(CultureInfo.InvariantCulture) }).ToList();
            var cohorts = (await RowsAsync(page, "#retention")).Select(r => new[] { r[0], r[1] }).ToList();
            Assert.Equal(planned, cohorts);

            var counts = await host.Server.Analytics.CountsAsync(first.Settings.FirstDay, Today, first.Settings.RunTag, default);
            long Count(string name, string network = "", string kind = "") =>
                counts.Where(c => c.Name == name && (network.Length == 0 || (c.Network == network && c.Kind == kind))).Sum(c => c.Count);
            Assert.True(Count("game_start") > 0, "the simulated players started no game");
            Assert.Equal(Count("game_start"), await CardAsync(page, "games started"));
            Assert.Equal(Count("game_over"), await CardAsync(page, "game overs"));
            var ads = await RowsAsync(page, "#ad-table");
            Assert.NotEmpty(ads);
            foreach (var row in ads)
            {
                Assert.Equal(Count("ad_request", row[0], row[1]), Number(row[2]));
                Assert.Equal(Count("ad_fill", row[0], row[1]), Number(row[3]));
                Assert.Equal(Count("ad_impression", row[0], row[1]), Number(row[5]));
            }

            // The maker lowers AdMob's fill rate on the page; the next players' games get fewer AdMob fills.
            await page.FillAsync("input[data-net='admob'][data-k='fill_rate']", "0.2");
            await page.ClickAsync("button[data-save='admob']");
            await page.WaitForFunctionAsync("document.getElementById('change-status').textContent.includes('Saved admob')");
            // A setting in the store, shown in the page's list of changes; the content folder keeps its default.
            Assert.Equal("""{"fill_rate":0.2}""", host.Server.Settings.Current.Get("network", "admob"));
            Assert.Contains("\"fill_rate\": 0.9", host.Content("ads/networks.json"));
            await page.WaitForFunctionAsync("document.getElementById('history').textContent.includes('network admob')");
            Assert.Contains("{\"fill_rate\":0.2}", (await RowsAsync(page, "#history"))[0][5]);
            Assert.Contains(host.Log, l => l.StartsWith("console: network admob: fill_rate 0.9 → 0.2", StringComparison.Ordinal));
            var second = await PlayAsync(host, Path.Combine(folder, "b"), label: "admob-fill-0.2");

            await page.GotoAsync(host.Url("/console"));
            await page.SelectOptionAsync("#compare-a", first.Settings.RunTag);
            await page.SelectOptionAsync("#compare-b", second.Settings.RunTag);
            await page.ClickAsync("#compare-go");
            await page.WaitForSelectorAsync("#compare-table tbody tr");
            var fill = (await RowsAsync(page, "#compare-table")).Where(r => r[0].StartsWith("Ads: admob", StringComparison.Ordinal) && r[1] == "Fill rate").ToList();
            Assert.NotEmpty(fill);
            Assert.All(fill, r => Assert.True(Percent(r[3]) < Percent(r[2]), $"AdMob's fill rate did not fall: {string.Join(" | ", r)}"));

            await ScreenshotsAsync(page, first.Settings.RunTag);
            await NarrowWindowAsync(host);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // The README's pictures want a population worth looking at; the test alone needs only a few players.
    private static bool TakingScreenshots => Environment.GetEnvironmentVariable("BRICKFALL_CONSOLE_SCREENSHOTS") is { Length: > 0 };

    private static Task<PopulationResult> PlayAsync(ConsoleHost host, string folder, string label) =>
        Population.RunAsync(new SimulationSettings
        {
            Players = TakingScreenshots ? 60 : 6,
            Days = TakingScreenshots ? 14 : 3,
            Seed = 5,
            LastDay = Today,
            MinSessionSeconds = 60,
            MaxSessionSeconds = 90,
            Parallel = Math.Min(TakingScreenshots ? 12 : 6, Environment.ProcessorCount),
            ServicesUrl = host.Server.BaseUrl,
            OutputFolder = folder,
            Label = label,
        }, TextWriter.Null);

    private static async Task ShowRunAsync(IPage page, string run)
    {
        await page.WaitForFunctionAsync($"[...document.querySelectorAll('#run option')].some(o => o.value === {Js(run)})");
        await page.SelectOptionAsync("#run", run);
        await page.ClickAsync("#ranges button[data-range='30d']");
        // The status line names the range of the figures on the page once they have come.
        await page.WaitForFunctionAsync($"document.querySelector('#retention tbody tr') !== null && document.getElementById('status').textContent.startsWith({Js(Iso(Today.AddDays(-29)) + " to ")})");
    }

    // Read in one go: the page redraws its tables whenever new figures come.
    private static async Task<List<string[]>> RowsAsync(IPage page, string table) =>
        (await page.EvaluateAsync<string[][]>(
            $"[...document.querySelectorAll({Js(table + " tbody tr")})].map(r => [...r.cells].map(c => c.innerText.trim()))")).ToList();

    private static async Task<long> CardAsync(IPage page, string label) =>
        Number(await page.Locator(".card", new PageLocatorOptions { HasText = label }).Locator("b").InnerTextAsync());

    private static long Number(string text) => long.Parse(text.Replace(",", "", StringComparison.Ordinal), CultureInfo.InvariantCulture);

    private static double Percent(string text) => double.Parse(text.Replace("%", "", StringComparison.Ordinal).Trim(), CultureInfo.InvariantCulture);

    private static string Iso(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private static string Js(string text) => System.Text.Json.JsonSerializer.Serialize(text);

    /// <summary>With BRICKFALL_CONSOLE_SCREENSHOTS set to a folder, the README's pictures of the console are taken there.</summary>
    private static async Task ScreenshotsAsync(IPage page, string run)
    {
        if (!TakingScreenshots) return;
        var folder = Environment.GetEnvironmentVariable("BRICKFALL_CONSOLE_SCREENSHOTS")!;
        Directory.CreateDirectory(folder);
        // The header stays at the top of the window as the page scrolls; in a picture of one section it would lie over it.
        await page.AddStyleTagAsync(new PageAddStyleTagOptions { Content = "header { position: static !important; }" });
        await page.Locator("#compare").ScreenshotAsync(new LocatorScreenshotOptions { Path = Path.Combine(folder, "console-compare.png") });
        await ShowRunAsync(page, run);
        await page.WaitForTimeoutAsync(500);
        foreach (var section in new[] { "players", "play", "ads", "money", "promotions", "services" })
            await page.Locator($"#{section}").ScreenshotAsync(new LocatorScreenshotOptions { Path = Path.Combine(folder, $"console-{section}.png") });
        await page.EvaluateAsync("window.scrollTo(0, 0)");
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, "console.png"), FullPage = false });
    }

    /// <summary>On a phone-wide window nothing runs off the side of the page.</summary>
    private async Task NarrowWindowAsync(ConsoleHost host)
    {
        var narrow = await browser.NewPageAsync(400, 800);
        await narrow.GotoAsync(host.Url("/console"));
        await narrow.WaitForSelectorAsync("#faults label");
        var wider = await narrow.EvaluateAsync<string[]>(
            "[...document.querySelectorAll('body *')].filter(e => !e.closest('.scroll') && e.getBoundingClientRect().right > window.innerWidth + 1).map(e => e.tagName + '#' + e.id + '.' + e.className).slice(0, 5)");
        Assert.True(wider.Length == 0, "wider than a 400-pixel window: " + string.Join(", ", wider));
    }
}
