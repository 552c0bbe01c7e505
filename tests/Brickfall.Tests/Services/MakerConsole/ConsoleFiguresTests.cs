using System.Globalization;
using System.Net;
using System.Text.Json;
using Brickfall.Services.Analytics;
using Brickfall.Services.MakerConsole;
using Brickfall.Tests.Services.Analytics;

namespace Brickfall.Tests.Services.MakerConsole;

/// <summary>The console's figures API: its ranges and runs, its CSV export, and how two runs are compared.</summary>
public sealed class ConsoleFiguresTests
{
    private static readonly DateOnly First = DateOnly.FromDateTime(SamplePopulation.FirstDay);
    private static readonly string Days = $"from={Iso(First)}&to={Iso(First.AddDays(20))}";

    [Fact]
    public async Task Every_exported_table_holds_the_figures_the_json_answer_gives()
    {
        using var s = new ConsoleServer();
        await s.Server.Analytics.CommitAsync(Population(), default);
        var json = JsonDocument.Parse(await s.Client.GetStringAsync($"/console/api/figures?{Days}")).RootElement;

        var ads = Csv(await s.Client.GetStringAsync($"/console/api/export?table=ads&{Days}"));
        Assert.Equal(
            json.GetProperty("ads").EnumerateArray().Select(a => new[] { a.GetProperty("network").GetString(), a.GetProperty("kind").GetString(), Text(a, "requests"), Text(a, "fills"), Text(a, "impressions"), Text(a, "clicks"), Text(a, "click_through_rate") }),
            ads.Skip(1).Select(r => new[] { r[0], r[1], r[2], r[3], r[5], r[7], r[8] }));
        Assert.Contains(ads.Skip(1), r => r[7] != "0");

        var daily = Csv(await s.Client.GetStringAsync($"/console/api/export?table=daily&{Days}"));
        var players = json.GetProperty("players");
        Assert.Equal(players.GetProperty("days").EnumerateArray().Select(d => d.GetString()), daily.Skip(1).Select(r => r[0]));
        Assert.Equal(players.GetProperty("daily_active").EnumerateArray().Select(d => d.GetRawText()), daily.Skip(1).Select(r => r[2]));

        var summary = Csv(await s.Client.GetStringAsync($"/console/api/export?table=summary&{Days}")).Skip(1).ToDictionary(r => r[0], r => r[1]);
        Assert.Equal(Text(players, "weekly_active"), summary["weekly_active"]);
        Assert.Equal(Text(json.GetProperty("play"), "new_games"), summary["new_games"]);
        Assert.Equal(Text(json.GetProperty("play"), "resumed_boards"), summary["resumed_boards"]);
        foreach (var point in players.GetProperty("retention_days").EnumerateArray())
            Assert.Equal(Text(point, "rate"), summary[$"d{point.GetProperty("day").GetInt32()}_retention"]);

        var grid = Csv(await s.Client.GetStringAsync($"/console/api/export?table=retention&{Days}"));
        Assert.Equal(
            players.GetProperty("retention").EnumerateArray().Select(r => string.Join(',', r.GetProperty("active").EnumerateArray().Select(a => a.ValueKind == JsonValueKind.Null ? "" : a.GetRawText()))),
            grid.Skip(1).Select(r => string.Join(',', r.Skip(2))));

        foreach (var table in ConsoleExport.Tables)
        {
            using var answer = await s.Client.GetAsync($"/console/api/export?table={table}&{Days}");
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            Assert.Equal("text/csv", answer.Content.Headers.ContentType?.MediaType);
        }
    }

    [Theory]
    [InlineData("table=nosuch&range=7d")]
    [InlineData("table=ads&from=2026-12-05&to=2026-12-01")]
    [InlineData("table=ads&from=yesterday&to=2026-12-01")]
    [InlineData("table=ads&range=week")]
    public async Task A_table_or_range_that_is_not_one_is_refused_with_a_reason(string query)
    {
        using var s = new ConsoleServer();
        using var answer = await s.Client.GetAsync("/console/api/export?" + query);
        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.Contains("error", await answer.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_run_tagged_with_a_star_is_shown_alone_and_no_run_means_every_run()
    {
        using var s = new ConsoleServer();
        var star = SamplePopulation.Make(seed: 2, installs: 3, eventsPerInstall: 30, run: "*");
        var other = SamplePopulation.Make(seed: 3, installs: 4, eventsPerInstall: 30, run: "other");
        await s.Server.Analytics.CommitAsync([.. star, .. other], default);

        long Installs(string run) => JsonDocument.Parse(s.Client.GetStringAsync($"/console/api/figures?{Days}{run}").GetAwaiter().GetResult())
            .RootElement.GetProperty("players").GetProperty("total_installs").GetInt64();

        Assert.Equal(3, Installs("&run=*"));
        Assert.Equal(4, Installs("&run=other"));
        Assert.Equal(7, Installs(""));
        Assert.Equal(0, Installs("&run="));
    }

    [Theory]
    [InlineData(0.30000000000000004, 0.3, true)]
    [InlineData(1234.5678, 1234.5678 + 5.7e-14, true)]
    [InlineData(0.0, 0.0, true)]
    [InlineData(1.0, 1.000001, false)]
    [InlineData(0.0, 1e-12, false)]
    public void Values_that_differ_by_less_than_a_relative_1e_9_compare_as_equal(double a, double b, bool same)
    {
        Assert.Equal(same, ConsoleComparison.Same(a, b));
    }

    /// <summary>Installs over two weeks with sessions, new and resumed games, floors and ad shows with clicks.</summary>
    private static List<AnalyticsEvent> Population()
    {
        var events = SamplePopulation.Make(seed: 9, installs: 12, eventsPerInstall: 60);
        var random = new Random(9);
        foreach (var install in events.Select(e => e.Install).Where(i => i.Length > 0).Distinct().ToList())
        {
            var t = SamplePopulation.FirstDay.AddHours(random.Next(0, 24 * 10));
            events.Add(SamplePopulation.Event(install, null, "", t, "game_start", args: """{"resumed":false}"""));
            events.Add(SamplePopulation.Event(install, null, "", t.AddMinutes(5), "game_start", args: """{"resumed":true}"""));
            events.Add(SamplePopulation.Event(install, null, "", t.AddMinutes(6), "ad_impression", "admob", "banner"));
            events.Add(SamplePopulation.Event(install, null, "", t.AddMinutes(7), "ad_click", "admob", "banner"));
        }
        return events;
    }

    private static string Text(JsonElement e, string name) => e.GetProperty(name) switch
    {
        { ValueKind: JsonValueKind.Null } => "",
        var v when v.ValueKind == JsonValueKind.Number && !v.TryGetInt64(out _) => v.GetDouble().ToString("R", CultureInfo.InvariantCulture),
        var v => v.GetRawText(),
    };

    private static List<string[]> Csv(string text) =>
        text.Split("\r\n", StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split(',')).ToList();

    private static string Iso(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
