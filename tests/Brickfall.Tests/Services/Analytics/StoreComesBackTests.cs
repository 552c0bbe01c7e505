using System.Diagnostics;
using System.Net;
using Brickfall.Services;
using Brickfall.Services.Analytics;
using Brickfall.Tests.Support;
using Xunit.Abstractions;

namespace Brickfall.Tests.Services.Analytics;

/// <summary>
/// PostgreSQL away when the services start, or going away while they run: the services serve content and fills, say
/// which check fails, refuse batches with 503 so the games keep them, and come back by themselves when it returns.
/// Each case has a cluster of its own, since it stops it.
/// </summary>
public sealed class StoreComesBackTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [PostgresFact]
    public async Task Down_at_start_the_services_run_without_the_store_and_take_it_up_when_it_returns()
    {
        using var cluster = new PostgresCluster();
        var url = cluster.NewDatabaseUrl();
        cluster.Stop();
        await using var server = await ServicesServer.StartAsync(new ServicesOptions { Store = url, Log = _ => { } });
        using var client = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        var events = SamplePopulation.Make(seed: 31, installs: 2, eventsPerInstall: 10);

        await AssertStoreDownAsync(client, events);
        await AssertComesBackAsync(cluster, client, events, "down at start");
        await AssertAdEventsKeptAsync(server);
    }

    [PostgresFact]
    public async Task Down_while_running_the_services_refuse_batches_and_take_the_store_up_again_when_it_returns()
    {
        using var cluster = new PostgresCluster();
        var url = cluster.NewDatabaseUrl();
        await using var server = await ServicesServer.StartAsync(new ServicesOptions { Store = url, Log = _ => { } });
        using var client = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        var events = SamplePopulation.Make(seed: 32, installs: 2, eventsPerInstall: 20);
        var half = events.Count / 2;
        using (var first = await PostAsync(client, events[..half])) Assert.Equal(HttpStatusCode.OK, first.StatusCode);

        cluster.Stop();
        await AssertStoreDownAsync(client, events[half..]);
        await AssertComesBackAsync(cluster, client, events[half..], "down while running");

        await AssertAdEventsKeptAsync(server);
        var stored = await server.Analytics.QueryAsync("SELECT count(*), count(DISTINCT id) FROM events WHERE install <> ''", [], default);
        Assert.Equal(new object?[] { (long)events.Count, (long)events.Count }, stored.Single());
    }

    private static async Task AssertStoreDownAsync(HttpClient client, IReadOnlyList<AnalyticsEvent> events)
    {
        using var ready = await client.GetAsync("/readyz");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, ready.StatusCode);
        Assert.Equal("not ready: analytics store\n", await ready.Content.ReadAsStringAsync());
        foreach (var path in new[] { "/watch/cat.php", "/remote_config/params.json", "/ads/admob/video?unit=u&n=1", "/ads/creatives/admob-video.png" })
        {
            using var answer = await client.GetAsync(path);
            Assert.True(answer.StatusCode == HttpStatusCode.OK, $"{path} answered {(int)answer.StatusCode} while the store was down");
        }
        using var batch = await PostAsync(client, events);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, batch.StatusCode);
    }

    private async Task AssertComesBackAsync(PostgresCluster cluster, HttpClient client, IReadOnlyList<AnalyticsEvent> events, string what)
    {
        cluster.Start();
        var clock = Stopwatch.StartNew();
        while ((await client.GetAsync("/readyz")).StatusCode != HttpStatusCode.OK)
        {
            Assert.True(clock.Elapsed < Patience, $"not ready {Patience} after PostgreSQL returned");
            await Task.Delay(20);
        }
        var readyAfter = clock.Elapsed;
        using var batch = await PostAsync(client, events);
        Assert.Equal(HttpStatusCode.OK, batch.StatusCode);
        output.WriteLine($"{what}: ready again {readyAfter.TotalMilliseconds:F0} ms after PostgreSQL answered, the next batch stored {clock.Elapsed.TotalMilliseconds:F0} ms after");
    }

    /// <summary>The ad request made while the store was down reaches it once it is back (an ad_request and its answer).</summary>
    private static async Task AssertAdEventsKeptAsync(ServicesServer server)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var rows = await server.Analytics.QueryAsync("SELECT count(*) FROM events WHERE install = '' AND name IN ('ad_request', 'ad_fill', 'ad_no_fill')", [], default);
            if ((long)rows[0][0]! == 2) return;
            Assert.True(clock.Elapsed < Patience, $"{rows[0][0]} ad events stored, not 2");
            await Task.Delay(20);
        }
    }

    private static async Task<HttpResponseMessage> PostAsync(HttpClient client, IEnumerable<AnalyticsEvent> events)
    {
        using var content = new ByteArrayContent(CollectorServer.Gzip(CollectorServer.Lines(events)));
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/x-ndjson");
        content.Headers.ContentEncoding.Add("gzip");
        return await client.PostAsync("/analytics/v1/batch", content);
    }
}
