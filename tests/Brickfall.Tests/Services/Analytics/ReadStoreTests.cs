using System.Diagnostics;
using System.Net;
using System.Text.Json;
using Brickfall.Services;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Services.Analytics;

/// <summary>The console's reads on a real streaming standby (pg_basebackup of the test's own cluster) while batches go to the primary.</summary>
public sealed class ReadStoreTests
{
    [PostgresFact]
    public async Task The_consoles_reads_go_to_the_standby_and_go_on_while_the_primary_is_down()
    {
        using var primary = new PostgresCluster();
        var url = primary.NewDatabaseUrl();
        await (await Brickfall.Services.Analytics.PostgresAnalyticsStore.OpenAsync(url)).DisposeAsync();
        using var standby = primary.StartStandby();
        await using var server = await ServicesServer.StartAsync(new ServicesOptions { Store = url, ReadStore = standby.UrlOf(url), Log = _ => { } });
        using var client = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        var events = SamplePopulation.Make(seed: 51, installs: 3, eventsPerInstall: 20, run: "replica-run");

        using (var content = new ByteArrayContent(CollectorServer.Gzip(CollectorServer.Lines(events))))
        {
            content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/x-ndjson");
            content.Headers.ContentEncoding.Add("gzip");
            using var stored = await client.PostAsync("/analytics/v1/batch", content);
            Assert.Equal(HttpStatusCode.OK, stored.StatusCode);
        }
        Assert.Equal("ready\n", await client.GetStringAsync("/readyz"));
        var clock = Stopwatch.StartNew();
        while (!await RunShownAsync(client))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the standby never showed the run");
            await Task.Delay(20);
        }

        // With the primary gone the collector refuses batches, and the console still reads from the standby.
        primary.Stop();
        using var ready = await client.GetAsync("/readyz");
        Assert.Equal("not ready: analytics store\n", await ready.Content.ReadAsStringAsync());
        Assert.True(await RunShownAsync(client));
        using var figures = await client.GetAsync("/console/api/figures?range=all&run=replica-run");
        Assert.Equal(HttpStatusCode.OK, figures.StatusCode);
    }

    private static async Task<bool> RunShownAsync(HttpClient client)
    {
        using var answer = await client.GetAsync("/console/api/runs");
        if (answer.StatusCode != HttpStatusCode.OK) return false;
        using var runs = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        return runs.RootElement.EnumerateArray().Any(r => r.GetProperty("run").GetString() == "replica-run" && r.GetProperty("events").GetInt64() > 0);
    }
}
