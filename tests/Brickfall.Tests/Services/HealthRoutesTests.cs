using System.Net;
using System.Net.Http;
using Brickfall.Services;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Services;

public sealed class HealthRoutesTests
{
    [Fact]
    public async Task A_running_server_with_its_content_is_alive_and_ready()
    {
        using var f = new ServicesFixture();
        using var client = new HttpClient();

        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(f.Url("/healthz"))).StatusCode);
        using var ready = await client.GetAsync(f.Url("/readyz"));
        Assert.Equal(HttpStatusCode.OK, ready.StatusCode);
        Assert.Equal(["content", "analytics store"], f.Server.Readiness.Names);
    }

    [Fact]
    public async Task A_store_that_does_not_answer_makes_the_services_not_ready()
    {
        using var content = ServicesFixture.DemoContentCopy();
        await using var server = await ServicesServer.StartAsync(new ServicesOptions
        {
            ContentFolder = content.Path,
            AnalyticsStore = new Brickfall.Services.Analytics.UnavailableStore("test: no database"),
        });
        using var client = new HttpClient();

        using var answer = await client.GetAsync(server.BaseUrl + "/readyz");

        Assert.Equal(HttpStatusCode.ServiceUnavailable, answer.StatusCode);
        Assert.Equal("not ready: analytics store\n", await answer.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(server.BaseUrl + "/healthz")).StatusCode);
    }

    [Fact]
    public async Task Readiness_follows_the_store_answering_while_liveness_stays()
    {
        using var f = new ServicesFixture();
        using var client = new HttpClient();
        var storeUp = true;
        // A check that comes and goes, as a database server's would.
        f.Server.Readiness.Add("database", _ => Task.FromResult(storeUp));
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(f.Url("/readyz"))).StatusCode);

        storeUp = false;
        using var stopped = await client.GetAsync(f.Url("/readyz"));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, stopped.StatusCode);
        Assert.Equal("not ready: database\n", await stopped.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(f.Url("/healthz"))).StatusCode);

        storeUp = true;
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(f.Url("/readyz"))).StatusCode);
    }

    [Theory]
    [InlineData("throws")]
    [InlineData("hangs")]
    public async Task A_check_that_throws_or_hangs_past_its_deadline_counts_as_not_ready(string how)
    {
        using var f = new ServicesFixture();
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        f.Server.Readiness.Add("store", how == "throws"
            ? _ => throw new InvalidOperationException("connection refused")
            : token => Task.Delay(Timeout.Infinite, token).ContinueWith(_ => true, TaskScheduler.Default));

        using var answer = await client.GetAsync(f.Url("/readyz"));

        Assert.Equal(HttpStatusCode.ServiceUnavailable, answer.StatusCode);
        Assert.Equal("not ready: store\n", await answer.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Without_the_gate_reply_the_content_is_not_ready()
    {
        using var f = new ServicesFixture();
        using var client = new HttpClient();
        File.Delete(Path.Combine(f.Server.Content.Root, "watch", "cat.json"));

        using var answer = await client.GetAsync(f.Url("/readyz"));

        Assert.Equal(HttpStatusCode.ServiceUnavailable, answer.StatusCode);
        Assert.Contains("content", await answer.Content.ReadAsStringAsync());
    }

    [Theory]
    [InlineData(null, null, 403)]
    [InlineData("maker-secret", null, 401)]
    [InlineData("maker-secret", "Bearer wrong", 401)]
    [InlineData("maker-secret", "Bearer maker-secret", 200)]
    public async Task Metrics_answer_only_the_maker_s_token_while_health_needs_none(string? token, string? authorization, int status)
    {
        using var content = ServicesFixture.DemoContentCopy();
        await using var server = await ServicesServer.StartAsync(new ServicesOptions { ContentFolder = content.Path, MakerToken = token });
        using var client = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Get, server.BaseUrl + "/metrics");
        if (authorization is not null) request.Headers.TryAddWithoutValidation("Authorization", authorization);

        Assert.Equal(status, (int)(await client.SendAsync(request)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(server.BaseUrl + "/healthz")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(server.BaseUrl + "/readyz")).StatusCode);
    }
}
