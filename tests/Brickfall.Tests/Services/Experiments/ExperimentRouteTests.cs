using System.Net;
using System.Text.Json;
using Brickfall.Services.Experiments;
using Brickfall.Tests.Services.MakerConsole;

namespace Brickfall.Tests.Services.Experiments;

/// <summary>An experiment defined, started and stopped on the console, and what games and their ad requests get from it.</summary>
public sealed class ExperimentRouteTests
{
    private static readonly object HalfAdmob = new
    {
        name = "admob-off",
        variants = new object[]
        {
            new { name = "control", share = 1 },
            new
            {
                name = "no-admob", share = 1,
                parameters = new Dictionary<string, string> { ["full_opts_extra"] = "times=1;video_cap=100;video_menu=10;delay=2" },
                networks = new Dictionary<string, object> { ["admob"] = new { fill_rate = 0.0, ecpm_video = 2.0 } },
            },
        },
    };

    /// <summary>The console on the demo content, its networks answering at once.</summary>
    private static ConsoleServer Start()
    {
        var s = new ConsoleServer();
        var networks = File.ReadAllText(Path.Combine(s.ContentPath, "ads/networks.json"));
        File.WriteAllText(Path.Combine(s.ContentPath, "ads/networks.json"), System.Text.RegularExpressions.Regex.Replace(networks, "\"latency_ms\": \\d+", "\"latency_ms\": 0"));
        return s;
    }

    private static JsonElement Json(ConsoleServer s, string path) => JsonDocument.Parse(s.Text(path)).RootElement.Clone();

    private static string Install(int i) => new Guid(i, 7, 7, [1, 2, 3, 4, 5, 6, 7, 8]).ToString();

    private static string Now => DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'");

    [Fact]
    public async Task A_started_experiment_puts_new_installs_into_their_variant_and_the_ad_server_applies_its_network_settings()
    {
        using var s = Start();
        var key = s.ChangeKey();
        var before = DateTime.UtcNow.AddSeconds(-2).ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'");
        Assert.Equal(HttpStatusCode.NoContent, s.Post("/console/api/experiments", HalfAdmob, key).StatusCode);
        Assert.False(Json(s, $"/remote_config/params.json?install={Install(1)}&installed={Now}").TryGetProperty("experiments", out _));

        Assert.Equal(HttpStatusCode.NoContent, s.Post("/console/api/experiments/admob-off/start", new { }, key).StatusCode);

        var variants = new Dictionary<string, int>();
        for (var i = 0; i < 40; i++)
        {
            var response = s.Get($"/remote_config/params.json?install={Install(i)}&installed={Now}");
            Assert.True(response.Headers.CacheControl is { NoStore: true, Private: true });
            var parameters = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
            var experiments = parameters.GetProperty("experiments").GetString()!;
            var variant = experiments["admob-off=".Length..];
            Assert.Equal(variant == "no-admob" ? "times=1;video_cap=100;video_menu=10;delay=2" : "times=3;video_cap=100;video_menu=10;delay=2",
                parameters.GetProperty("full_opts_extra").GetString());
            Assert.Equal("own=1;admob=1;fb=1;vg=1;u3d=1;ironsrc=1", parameters.GetProperty("ad_provider").GetString());
            variants[variant] = variants.GetValueOrDefault(variant) + 1;

            if (i >= 10) continue;
            var fills = Enumerable.Range(0, 8).Count(n =>
                Json(s, $"/ads/admob/video?unit=u&n={n}&install={Install(i)}&experiments={Uri.EscapeDataString(experiments)}").GetProperty("fill").GetBoolean());
            if (variant == "no-admob") Assert.Equal(0, fills);
            else Assert.InRange(fills, 4, 8);
            // A claim of the other variant is not taken (the install's hash decides): the network's own settings apply.
            var other = variant == "no-admob" ? "admob-off=control" : "admob-off=no-admob";
            Assert.Equal(Enumerable.Range(0, 8).Count(n => Json(s, $"/ads/admob/video?unit=u&n={n}&install={Install(i)}").GetProperty("fill").GetBoolean()),
                Enumerable.Range(0, 8).Count(n =>
                    Json(s, $"/ads/admob/video?unit=u&n={n}&install={Install(i)}&experiments={Uri.EscapeDataString(other)}").GetProperty("fill").GetBoolean()));
        }
        Assert.Equal(2, variants.Count);
        Assert.All(variants.Values, n => Assert.InRange(n, 8, 32));

        // Installs from before the start, and requests without an install, get the shared document.
        Assert.False(Json(s, $"/remote_config/params.json?install={Install(1)}&installed={before}").TryGetProperty("experiments", out _));
        Assert.False(Json(s, "/remote_config/params.json").TryGetProperty("experiments", out _));

        Assert.Equal(HttpStatusCode.NoContent, s.Post("/console/api/experiments/admob-off/stop", new { }, key).StatusCode);
        Assert.False(Json(s, $"/remote_config/params.json?install={Install(1)}&installed={Now}").TryGetProperty("experiments", out _));
        // Stopped: no install gets a variant's network settings any more.
        Assert.All(Enumerable.Range(0, 6), i => Assert.NotEqual(0, Enumerable.Range(0, 8).Count(n =>
            Json(s, $"/ads/admob/video?unit=u&n={n}&install={Install(i)}&experiments=admob-off%3Dno-admob").GetProperty("fill").GetBoolean())));
    }

    [Fact]
    public async Task Every_change_is_in_the_history_with_who_and_when_and_a_started_experiment_keeps_its_variants()
    {
        using var s = Start();
        var key = s.ChangeKey();
        s.Post("/console/api/experiments", HalfAdmob, key);
        s.Post("/console/api/experiments/admob-off/start", new { }, key);

        var refused = s.Post("/console/api/experiments", HalfAdmob, key);
        Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        Assert.Contains("has started", await refused.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.BadRequest, s.Post("/console/api/experiments/admob-off/start", new { }, key).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, s.Post("/console/api/experiments/admob-off/stop", new { }, null).StatusCode);

        var listed = Json(s, "/console/api/experiments");
        var experiment = listed.GetProperty("experiments").EnumerateArray().Single();
        Assert.Equal("running", experiment.GetProperty("status").GetString());
        var history = listed.GetProperty("history").EnumerateArray().ToList();
        Assert.Equal(["started", "defined"], history.Select(h => h.GetProperty("what").GetString()));
        Assert.All(history, h => Assert.Matches("^console session [0-9a-f]{8}$", h.GetProperty("who").GetString()));
        Assert.Equal("draft", history[0].GetProperty("before").GetProperty("status").GetString());
        Assert.Equal("running", history[0].GetProperty("after").GetProperty("status").GetString());
        Assert.Contains(s.Log, l => l == $"experiments: 'admob-off' started by {history[0].GetProperty("who").GetString()}");
    }

    [Theory]
    [InlineData("""{ "name": "Bad Name", "variants": [ { "name": "a", "share": 1 }, { "name": "b", "share": 1 } ] }""", "an experiment's name")]
    [InlineData("""{ "name": "one", "variants": [ { "name": "a", "share": 1 } ] }""", "2 to 4 variants")]
    [InlineData("""{ "name": "five", "variants": [ {"name":"a","share":1},{"name":"b","share":1},{"name":"c","share":1},{"name":"d","share":1},{"name":"e","share":1} ] }""", "2 to 4 variants")]
    [InlineData("""{ "name": "twins", "variants": [ { "name": "a", "share": 1 }, { "name": "a", "share": 1 } ] }""", "two variants are called 'a'")]
    [InlineData("""{ "name": "noshare", "variants": [ { "name": "a", "share": 0 }, { "name": "b", "share": 1 } ] }""", "its share is a number above 0")]
    [InlineData("""{ "name": "net", "variants": [ { "name": "a", "share": 1 }, { "name": "b", "share": 1, "networks": { "nosuch": { "fill_rate": 0.5 } } } ] }""", "no network 'nosuch'")]
    [InlineData("""{ "name": "fill", "variants": [ { "name": "a", "share": 1 }, { "name": "b", "share": 1, "networks": { "admob": { "fill_rate": 2 } } } ] }""", "fill_rate must lie between 0 and 1")]
    [InlineData("""{ "name": "own", "variants": [ { "name": "a", "share": 1 }, { "name": "b", "share": 1, "parameters": { "experiments": "x" } } ] }""", "the services' own")]
    [InlineData("""not json""", "a JSON object")]
    public async Task A_definition_out_of_bounds_is_refused_with_the_reason(string body, string reason)
    {
        using var s = Start();
        using var request = new HttpRequestMessage(HttpMethod.Post, "/console/api/experiments")
        {
            Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json"),
        };
        request.Headers.Add(Brickfall.Services.MakerConsole.ConsoleAccess.ChangeHeader, s.ChangeKey());
        var response = await s.Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains(reason, await response.Content.ReadAsStringAsync());
        Assert.Empty(Json(s, "/console/api/experiments").GetProperty("experiments").EnumerateArray());
    }

    [Fact]
    public async Task Results_count_the_installs_the_services_enrolled_per_variant()
    {
        using var s = Start();
        var key = s.ChangeKey();
        s.Post("/console/api/experiments", HalfAdmob, key);
        s.Post("/console/api/experiments/admob-off/start", new { }, key);
        var expected = new Dictionary<string, long> { ["control"] = 0, ["no-admob"] = 0 };
        for (var i = 0; i < 40; i++)
        {
            var parameters = Json(s, $"/remote_config/params.json?install={Install(i)}&installed={Now}&time=2026-12-10T10:00:00.000Z&run=r1");
            expected[parameters.GetProperty("experiments").GetString()!["admob-off=".Length..]]++;
        }

        var results = Json(s, "/console/api/experiments/admob-off/results?run=r1");

        Assert.Equal(expected.Values, results.GetProperty("variants").EnumerateArray().Select(v => v.GetProperty("installs").GetInt64()));
        Assert.Equal("sandbox prices", results.GetProperty("prices").GetString());
        Assert.Contains(results.GetProperty("metrics").EnumerateArray(), m => m.GetProperty("metric").GetString() == "admob_impressions_per_daily_player");
        // 40 installs are fewer than an arm needs: nothing is called significant.
        Assert.All(results.GetProperty("metrics").EnumerateArray(), m =>
            Assert.Contains(m.GetProperty("variants")[1].GetProperty("verdict").GetString(), new[] { "not enough data", "no result" }));
        // The same results as CSV: a header, then one line per metric and variant.
        var csv = s.Get("/console/api/experiments/admob-off/results?run=r1&format=csv");
        Assert.Equal("text/csv", csv.Content.Headers.ContentType?.MediaType);
        var lines = (await csv.Content.ReadAsStringAsync()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("metric,variant,installs,value,low,high,difference", lines[0]);
        Assert.Equal(results.GetProperty("metrics").GetArrayLength() * 2 + 1, lines.Length);
        Assert.Equal($"d1_retention,control,{expected["control"]}", string.Join(",", lines[1].Split(',').Take(3)));
        Assert.Equal(HttpStatusCode.NotFound, s.Get("/console/api/experiments/nosuch/results").StatusCode);
        Assert.All(Json(s, "/console/api/experiments/admob-off/results?run=other").GetProperty("variants").EnumerateArray(),
            v => Assert.Equal(0, v.GetProperty("installs").GetInt64()));
    }

    [Fact]
    public async Task The_export_gives_every_experiments_variants_and_results_as_tables_by_name()
    {
        using var s = Start();
        var key = s.ChangeKey();
        s.Post("/console/api/experiments", HalfAdmob, key);
        s.Post("/console/api/experiments/admob-off/start", new { }, key);
        s.Post("/console/api/experiments", new { name = "later", variants = new object[] { new { name = "a", share = 3 }, new { name = "b", share = 1 } } }, key);
        var installs = new Dictionary<string, long> { ["control"] = 0, ["no-admob"] = 0 };
        for (var i = 0; i < 30; i++)
        {
            var parameters = Json(s, $"/remote_config/params.json?install={Install(i)}&installed={Now}&time=2026-12-10T10:00:00.000Z&run=r1");
            installs[parameters.GetProperty("experiments").GetString()!["admob-off=".Length..]]++;
        }
        // Installs of another run are not this run's.
        for (var i = 100; i < 110; i++) s.Get($"/remote_config/params.json?install={Install(i)}&installed={Now}&time=2026-12-10T10:00:00.000Z&run=r2");

        async Task<string[]> Table(string query)
        {
            var response = s.Get("/console/api/export?" + query);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal("text/csv", response.Content.Headers.ContentType?.MediaType);
            return (await response.Content.ReadAsStringAsync()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        }

        var experiments = await Table("table=experiments&run=r1");
        Assert.Equal("experiment,status,started_at,stopped_at,variant,set_share,installs,sample_ratio_p_value,sample_ratio_warning", experiments[0]);
        // Without the moments and the sample-ratio check, which follow.
        Assert.Equal(
        [
            $"admob-off,running,control,0.5,{installs["control"]}",
            $"admob-off,running,no-admob,0.5,{installs["no-admob"]}",
            "later,draft,a,0.75,0",
            "later,draft,b,0.25,0",
        ], experiments.Skip(1).Select(line => string.Join(",", line.Split(',').Where((_, i) => i is not (2 or 3 or 7 or 8)))));
        Assert.All(experiments.Skip(1).Take(2).Select(line => line.Split(',')), f =>
        {
            Assert.True(DateTimeOffset.TryParse(f[2], System.Globalization.CultureInfo.InvariantCulture, out _), f[2]);
            Assert.Equal("", f[3]);
            Assert.InRange(double.Parse(f[7], System.Globalization.CultureInfo.InvariantCulture), 0, 1);
            Assert.Equal("no", f[8]);
        });
        Assert.All(experiments.Skip(3).Select(line => line.Split(',')), f => Assert.Equal(("", ""), (f[2], f[3])));
        // The results table is the results page's CSV, a line per metric and variant, led by the experiment's name.
        var page = s.Text("/console/api/experiments/admob-off/results?run=r1&format=csv").Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var table = await Table("table=experiment_results&run=r1&experiment=admob-off");
        Assert.Equal("experiment," + page[0], table[0]);
        Assert.Equal(page.Skip(1).Select(line => "admob-off," + line), table.Skip(1));
        var every = await Table("table=experiment_results&run=r1");
        Assert.Equal(table.Skip(1), every.Where(line => line.StartsWith("admob-off,", StringComparison.Ordinal)));
        Assert.Contains(every, line => line.StartsWith("later,d1_retention,a,0,", StringComparison.Ordinal));
        Assert.Equal(HttpStatusCode.NotFound, s.Get("/console/api/export?table=experiments&experiment=nosuch").StatusCode);
        var refused = s.Get("/console/api/export?table=nosuch");
        Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        Assert.Contains("experiment_results", await refused.Content.ReadAsStringAsync());
    }
}
