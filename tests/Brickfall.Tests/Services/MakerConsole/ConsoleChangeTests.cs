using System.Net;
using System.Text.Json;
using Brickfall.Services.Faults;
using Brickfall.Services.MakerConsole;

namespace Brickfall.Tests.Services.MakerConsole;

/// <summary>What a maker changes from the console reaches what the services serve, and each change is logged.</summary>
public sealed class ConsoleChangeTests
{
    private static JsonElement Json(ConsoleServer s, string path) => JsonDocument.Parse(s.Text(path)).RootElement.Clone();

    [Fact]
    public void A_networks_fill_rate_set_from_the_console_decides_the_next_fills()
    {
        using var s = new ConsoleServer();
        var key = s.ChangeKey();

        Assert.Equal(HttpStatusCode.NoContent, s.Post("/console/api/networks/admob", new { fill_rate = 0.0, latency_ms = 0, video_seconds = 9 }, key).StatusCode);

        var fills = Enumerable.Range(0, 20).Count(n => Json(s, $"/ads/admob/video?unit=u&n={n}").GetProperty("fill").GetBoolean());
        Assert.Equal(0, fills);
        var networks = Json(s, "/console/api/services").GetProperty("networks");
        Assert.Equal(9, networks.GetProperty("admob").GetProperty("video_seconds").GetDouble());
        Assert.True(networks.TryGetProperty("vungle", out _));
        Assert.Contains(s.Log, l => l == "console: network admob: fill_rate 0.9 → 0, latency_ms 60 → 0, video_seconds 15 → 9");
    }

    [Fact]
    public void A_kinds_sandbox_ecpm_set_from_the_console_prices_the_next_fills()
    {
        using var s = new ConsoleServer();
        long Paid(int n) => Json(s, $"/ads/admob/video?unit=u&n={n}") is var a && a.GetProperty("fill").GetBoolean()
            ? a.GetProperty("revenue").GetProperty("value_micros").GetInt64() : 0;
        var before = Enumerable.Range(0, 30).Sum(Paid);

        Assert.Equal(HttpStatusCode.NoContent, s.Post("/console/api/networks/admob", new { ecpm_video = 4.5 }, s.ChangeKey()).StatusCode);

        Assert.Equal(4.5 / 18, Enumerable.Range(0, 30).Sum(Paid) / (double)before, 1e-3);
        Assert.Equal(4.5, Json(s, "/console/api/services").GetProperty("networks").GetProperty("admob").GetProperty("ecpm_video").GetDouble());
        Assert.Contains(s.Log, l => l == "console: network admob: ecpm_video 18.0 → 4.5");
    }

    [Theory]
    [InlineData("admob", """{ "fill_rate": 1.5 }""")]
    [InlineData("admob", """{ "fill_rate": -0.1 }""")]
    [InlineData("admob", """{ "latency_ms": -1 }""")]
    [InlineData("admob", """{ "video_seconds": 0 }""")]
    [InlineData("admob", """{ "ecpm_banner": -1 }""")]
    [InlineData("admob", """{ "ecpm_video": 5000 }""")]
    [InlineData("admob", """not json""")]
    [InlineData("nosuchnet", """{ "fill_rate": 0.5 }""")]
    public async Task A_refused_network_change_answers_400_and_leaves_the_file_as_it_was(string network, string body)
    {
        using var s = new ConsoleServer();
        var before = s.Content("ads/networks.json");
        using var request = new HttpRequestMessage(HttpMethod.Post, $"/console/api/networks/{network}")
        {
            Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json"),
        };
        request.Headers.Add(ConsoleAccess.ChangeHeader, s.ChangeKey());

        Assert.Equal(HttpStatusCode.BadRequest, (await s.Client.SendAsync(request)).StatusCode);
        Assert.Equal(before, s.Content("ads/networks.json"));
    }

    [Theory]
    [InlineData("Ad_Build", "x")]
    [InlineData("", "x")]
    [InlineData("ad_build", "line\nbreak")]
    public void A_refused_parameter_answers_400(string key, string value)
    {
        using var s = new ConsoleServer();
        var before = s.Content("remote_config/params.json");

        Assert.Equal(HttpStatusCode.BadRequest, s.Post("/console/api/parameters", new { key, value }, s.ChangeKey()).StatusCode);
        Assert.Equal(before, s.Content("remote_config/params.json"));
    }

    [Fact]
    public void A_parameter_set_from_the_console_is_served_and_moves_the_generation_as_a_refresh_request_does()
    {
        using var s = new ConsoleServer();
        var key = s.ChangeKey();
        var first = Json(s, "/remote_config/generation").GetProperty("generation").GetString();

        s.Post("/console/api/parameters", new { key = "ad_build", value = "console-7" }, key);
        var second = Json(s, "/remote_config/generation").GetProperty("generation").GetString();
        s.Post("/console/api/refresh", new { }, key);
        var third = Json(s, "/remote_config/generation").GetProperty("generation").GetString();

        var served = Json(s, "/remote_config/params.json");
        Assert.Equal("console-7", served.GetProperty("ad_build").GetString());
        Assert.StartsWith(s.Server.BaseUrl, served.GetProperty("own_opts").GetString()!.Split('=')[1]);
        Assert.Distinct([first, second, third]);
        Assert.Equal(third, Json(s, "/remote_config/generation").GetProperty("generation").GetString());
        Assert.Contains(s.Log, l => l == "console: parameter ad_build: \"build=demo\" → \"console-7\"");
    }

    [Fact]
    public void A_fault_switched_on_from_the_console_is_in_force_until_switched_off()
    {
        using var s = new ConsoleServer();
        var key = s.ChangeKey();
        const string name = "Ad server answers 500";

        s.Post("/console/api/faults", new { preset = name, on = true }, key);
        s.Post("/console/api/faults", new { preset = name, on = true }, key);
        Assert.Equal(HttpStatusCode.InternalServerError, s.Get("/ads/admob/video?unit=u").StatusCode);
        Assert.Single(s.Server.Faults.Rules);
        Assert.Equal(name, Json(s, "/console/api/services").GetProperty("faults")[0].GetProperty("preset").GetString());

        s.Post("/console/api/faults", new { preset = name, on = false }, key);
        Assert.Equal(HttpStatusCode.OK, s.Get("/ads/admob/video?unit=u").StatusCode);
        Assert.Empty(s.Server.Faults.Rules);
        Assert.Equal(HttpStatusCode.BadRequest, s.Post("/console/api/faults", new { preset = "no such fault", on = true }, key).StatusCode);
        Assert.Equal(["console: fault \"Ad server answers 500\" on", "console: fault \"Ad server answers 500\" on", "console: fault \"Ad server answers 500\" off"], s.Log);
    }

    [Fact]
    public void The_figures_answer_503_while_the_store_does_not_answer_and_the_page_still_loads()
    {
        using var s = new ConsoleServer(store: new Brickfall.Services.Analytics.UnavailableStore("test: no database"));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, s.Get("/console/api/figures?range=7d").StatusCode);
        Assert.Contains("test: no database", s.Text("/console/api/runs"));
        Assert.Equal(HttpStatusCode.OK, s.Get("/console").StatusCode);
        Assert.Equal(HttpStatusCode.OK, s.Get("/console/assets/vendor/uPlot.iife.min.js").StatusCode);
    }

    [Fact]
    public void The_fault_table_removes_one_equal_rule_at_a_time()
    {
        var table = new FaultTable();
        var rule = new FaultRule { Path = "/ads/", Status = 500 };
        table.Add(rule);
        table.Add(rule with { });

        Assert.True(table.Remove(new FaultRule { Path = "/ads/", Status = 500 }));
        Assert.Single(table.Rules);
        Assert.True(table.Remove(rule));
        Assert.False(table.Remove(rule));
    }
}
