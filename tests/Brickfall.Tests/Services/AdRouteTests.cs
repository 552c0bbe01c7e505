using System.Net;
using System.Text.Json;
using Brickfall.Services.Analytics;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Services;

/// <summary>The sandbox networks' ad server route of the services.</summary>
public sealed class AdRouteTests
{
    private static (HttpStatusCode Status, string Body) Get(ServicesFixture f, string path)
    {
        using var client = new HttpClient();
        using var response = client.GetAsync(f.Url(path)).GetAwaiter().GetResult();
        return (response.StatusCode, response.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    [Theory]
    [InlineData("/ads/admob/video?unit=u&n=0", HttpStatusCode.OK)]
    [InlineData("/ads/admob/video", HttpStatusCode.BadRequest)]
    [InlineData("/ads/nosuchnet/video?unit=u", HttpStatusCode.NotFound)]
    [InlineData("/ads/admob/popup?unit=u", HttpStatusCode.NotFound)]
    [InlineData("/ads/creatives/admob-banner.png", HttpStatusCode.OK)]
    [InlineData("/ads/creatives/..%2Fnetworks.json", HttpStatusCode.BadRequest)]
    public void Requests_are_answered_or_refused(string path, HttpStatusCode status)
    {
        using var f = new ServicesFixture();
        Assert.Equal(status, Get(f, path).Status);
    }

    [Fact]
    public void A_fill_names_its_creative_and_length_the_fill_rate_decides_per_request_and_the_same_request_always_answers_alike()
    {
        using var f = new ServicesFixture();
        f.SetContent("ads/networks.json", """{ "admob": { "fill_rate": 0.5, "latency_ms": 0, "video_seconds": 7 } }""");

        var answers = Enumerable.Range(0, 40).Select(n => JsonDocument.Parse(Get(f, $"/ads/admob/video?unit=u&n={n}").Body).RootElement.Clone()).ToList();
        var filled = answers.Where(a => a.GetProperty("fill").GetBoolean()).ToList();

        Assert.InRange(filled.Count, 8, 32);
        Assert.All(filled, a =>
        {
            Assert.Equal("/ads/creatives/admob-video.png", a.GetProperty("creative").GetString());
            Assert.Equal(7, a.GetProperty("video_seconds").GetDouble());
        });
        Assert.All(answers.Except(filled), a => Assert.Equal("No fill", a.GetProperty("error").GetString()));
        Assert.Equal(answers.Select(a => a.GetRawText()), Enumerable.Range(0, 40).Select(n => Get(f, $"/ads/admob/video?unit=u&n={n}").Body));
    }

    [Fact]
    public async Task Each_request_is_recorded_with_its_answer_and_the_players_install_and_session_when_the_sdk_gives_them()
    {
        using var f = new ServicesFixture();
        f.SetContent("ads/networks.json", """{ "admob": { "fill_rate": 0.5, "latency_ms": 0 } }""");
        var install = Guid.NewGuid().ToString();
        var session = Guid.NewGuid().ToString();
        var fills = Enumerable.Range(0, 12).Select(n => JsonDocument.Parse(
            Get(f, $"/ads/admob/video?unit=u7&n={n}&install={install}&session={session}&time=2026-12-11T09:00:00.000Z&run=sim-1").Body)
            .RootElement.GetProperty("fill").GetBoolean()).ToList();
        Get(f, "/ads/admob/banner?unit=b&n=0&install=not-a-uuid&session=%27%3B");

        var rows = await f.Server.Analytics.QueryAsync(
            "SELECT name, count(*), min(install), min(session), min(day), min(run), min(args) FROM events WHERE kind = $1 GROUP BY name ORDER BY name", ["video"], default);
        var day = new DateOnly(2026, 12, 11);
        Assert.Equal(
            new[]
            {
                new object?[] { "ad_fill", (long)fills.Count(x => x), install, session, day, "sim-1", """{"unit":"u7"}""" },
                new object?[] { "ad_no_fill", (long)fills.Count(x => !x), install, session, day, "sim-1", """{"unit":"u7"}""" },
                new object?[] { "ad_request", 12L, install, session, day, "sim-1", """{"unit":"u7"}""" },
            }.Where(r => (long)r[1]! > 0),
            rows);
        var banner = await f.Server.Analytics.QueryAsync("SELECT install, session, seq FROM events WHERE kind = $1", ["banner"], default);
        Assert.All(banner, r => Assert.Equal(new object?[] { "", "", null }, r));
        Assert.Equal(2, banner.Count);
    }

    [Fact]
    public async Task The_same_request_asked_again_is_recorded_once_and_another_request_of_the_same_moment_apart()
    {
        using var f = new ServicesFixture();
        var install = Guid.NewGuid().ToString();
        var session = Guid.NewGuid().ToString();
        string Ask(int n) => $"/ads/admob/video?unit=u7&n={n}&install={install}&session={session}&time=2026-12-11T09:00:00.000Z";

        // As a load balancer does after an instance died between its commit and its answer.
        Get(f, Ask(1));
        Get(f, Ask(1));
        Get(f, Ask(2));

        var rows = await f.Server.Analytics.QueryAsync("SELECT count(*), count(DISTINCT id) FROM events WHERE name = 'ad_request'", [], default);
        Assert.Equal(new object?[] { 2L, 2L }, rows.Single());
    }
}
