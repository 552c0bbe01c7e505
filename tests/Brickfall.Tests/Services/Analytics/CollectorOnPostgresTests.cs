using Brickfall.Services;
using Brickfall.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Brickfall.Tests.Services.Analytics;

/// <summary>The collector on a real PostgreSQL that goes away while the services run.</summary>
[Collection(PostgresCollection.Name)]
public sealed class CollectorOnPostgresTests(PostgresClusterHolder postgres)
{
    [PostgresFact]
    public async Task When_the_database_goes_away_the_collector_answers_503_and_logs_why()
    {
        var url = postgres.Cluster.NewDatabaseUrl();
        var log = new CapturedLog();
        await using var server = await ServicesServer.StartAsync(new ServicesOptions { Store = url, ConfigureLogging = log.Configure });
        using var client = new HttpClient();
        var events = SamplePopulation.Make(seed: 21, installs: 2, eventsPerInstall: 10);
        var half = events.Count / 2;

        Assert.Equal(200, (int)(await Post(client, server, events[..half])).StatusCode);
        postgres.Cluster.DropDatabase(url);
        using var refused = await Post(client, server, events[half..]);

        Assert.Equal(503, (int)refused.StatusCode);
        Assert.Equal("""{"error":"store unavailable"}""", await refused.Content.ReadAsStringAsync());
        Assert.True(log.Has(LogLevel.Error, $"Analytics: batch of {events.Count - half} events from"), string.Join("\n", log.Lines));
        // Why, in PostgreSQL's words: the connection cut under the commit, or the database gone when it connects again.
        Assert.True(log.Lines.Any(l => l.Text.Contains("not stored, the store is unavailable: ", StringComparison.Ordinal)
            && (l.Text.Contains("does not exist", StringComparison.Ordinal) || l.Text.Contains("terminat", StringComparison.Ordinal))), string.Join("\n", log.Lines));
    }

    private static async Task<HttpResponseMessage> Post(HttpClient client, ServicesServer server, IEnumerable<Brickfall.Services.Analytics.AnalyticsEvent> events)
    {
        using var content = new ByteArrayContent(CollectorServer.Gzip(CollectorServer.Lines(events)));
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/x-ndjson");
        content.Headers.ContentEncoding.Add("gzip");
        return await client.PostAsync(server.BaseUrl + "/analytics/v1/batch", content);
    }
}
