using System.Net.Http;
using Brickfall.Services;
using Brickfall.Services.Faults;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Services;

[Collection(ProcessWideCollection.Name)]
public sealed class PrometheusScrapeTests
{
    private const string Token = "scrape-token-for-the-test";

    [InstalledFact(PrometheusServer.Program, "prometheus")]
    public async Task Prometheus_scrapes_request_content_fault_and_analytics_series_with_the_maker_s_token()
    {
        using var content = ServicesFixture.DemoContentCopy();
        await using var server = await ServicesServer.StartAsync(new ServicesOptions { ContentFolder = content.Path, MakerToken = Token });
        using (var client = new HttpClient())
        {
            foreach (var path in new[] { "/remote_config/icon/lanternhop.png", "/remote_config/icon/none.png", "/watch/cat.php" })
                (await client.GetAsync(server.BaseUrl + path)).Dispose();
        }
        server.Faults.Add(new FaultRule { Path = "/remote_config/params.json", Status = 500 });
        // What the analytics collector reports as it takes batches.
        server.Metrics.EventsIngested(5);
        server.Metrics.BatchRefused("too large");
        server.Metrics.StoreWrite(TimeSpan.FromMilliseconds(3));
        using var prometheus = new PrometheusServer(server.BaseUrl, Token);
        var wait = TimeSpan.FromSeconds(60);
        var job = $"job=\"{PrometheusServer.Job}\"";

        var requests = prometheus.WaitForSeries($"http_server_request_duration_seconds_count{{{job}}}", wait);
        var pairs = requests.Select(s => (s.GetValueOrDefault("http_route"), s.GetValueOrDefault("http_response_status_code"))).ToList();
        Assert.True(pairs.Contains(("/remote_config/icon/{**name}", "200")), $"no icon series in {string.Join(", ", pairs)}\n{prometheus.Output}");
        Assert.Contains(("/remote_config/icon/{**name}", "404"), pairs);
        Assert.Contains(("/watch/cat.php", "200"), pairs);

        Assert.NotEmpty(prometheus.WaitForSeries($"brickfall_services_bytes_sent_bytes_total{{{job},http_route=\"/watch/cat.php\"}} > 0", wait));
        Assert.NotEmpty(prometheus.WaitForSeries($"brickfall_services_fault_rules{{{job}}} == 1", wait));
        Assert.NotEmpty(prometheus.WaitForSeries($"brickfall_analytics_events_ingested_total{{{job}}} == 5", wait));
        Assert.NotEmpty(prometheus.WaitForSeries($"brickfall_analytics_batches_refused_total{{{job},reason=\"too large\"}} == 1", wait));
        Assert.NotEmpty(prometheus.WaitForSeries($"brickfall_analytics_store_write_latency_seconds_count{{{job}}} == 1", wait));
        Assert.NotEmpty(prometheus.WaitForSeries($"up{{{job}}} == 1", wait));
    }
}
