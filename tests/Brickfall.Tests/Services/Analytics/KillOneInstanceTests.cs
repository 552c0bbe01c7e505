using System.Net.Http.Headers;
using System.Text.Json;
using Brickfall.Services.Analytics;
using Brickfall.Tests.Runtime.Storage;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Services.Analytics;

/// <summary>
/// The layout for many players: three services instances in processes of their own behind nginx, one PostgreSQL for
/// all, senders posting through nginx and trying again until a batch is answered as committed.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class KillOneInstanceTests(PostgresClusterHolder postgres)
{
    private const int Senders = 4;
    private const int BatchesPerSender = 40;
    private const int EventsPerBatch = 100;

    [LoadBalancerFact]
    public async Task One_instance_killed_and_restarted_and_PostgreSQL_restarted_in_the_middle_of_a_run_lose_no_event_and_store_none_twice()
    {
        var url = postgres.Cluster.NewDatabaseUrl();
        using var data = new TempDirectory();
        using var first = new ServicesProcess(url, data.Path);
        using var second = new ServicesProcess(url, data.Path);
        using var third = new ServicesProcess(url, data.Path);
        using var nginx = new NginxProxy(DeployFiles.Path("nginx-instances.conf"), first.Port, second.Port, third.Port);
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };

        var installs = Enumerable.Range(0, Senders).Select(_ => Guid.NewGuid().ToString()).ToList();
        var acknowledged = 0;
        var killNow = new TaskCompletionSource();
        var restartStoreNow = new TaskCompletionSource();
        ServicesProcess? restarted = null;
        var chaos = Task.Run(async () =>
        {
            await killNow.Task;
            first.Kill();
            restarted = new ServicesProcess(url, data.Path, first.Port);
            await restartStoreNow.Task;
            // The collector answers 503 meanwhile; the senders keep their batches and try again.
            postgres.Cluster.Stop();
            await Task.Delay(300);
            postgres.Cluster.Start();
        });
        var senders = installs.Select(install => Task.Run(async () =>
        {
            for (var b = 0; b < BatchesPerSender; b++)
            {
                var events = Enumerable.Range(b * EventsPerBatch + 1, EventsPerBatch)
                    .Select(seq => SamplePopulation.Event(install, seq, "", SamplePopulation.FirstDay.AddSeconds(seq), "game_start"));
                await SendUntilCommittedAsync(client, nginx.BaseUrl, CollectorServer.Gzip(CollectorServer.Lines(events)));
                var done = Interlocked.Increment(ref acknowledged);
                if (done == Senders * BatchesPerSender / 3) killNow.TrySetResult();
                if (done == Senders * BatchesPerSender * 2 / 3) restartStoreNow.TrySetResult();
            }
        })).ToList();
        await Task.WhenAll(senders);
        await chaos;
        using var _ = restarted;

        await using var store = await PostgresAnalyticsStore.OpenAsync(url);
        const long total = (long)Senders * BatchesPerSender * EventsPerBatch;
        var totals = (await store.QueryAsync("SELECT count(*), count(DISTINCT id), (SELECT sum(count)::BIGINT FROM rollup) FROM events", [], default)).Single();
        Assert.True(new object?[] { total, total, total }.SequenceEqual(totals), $"stored {string.Join("/", totals)}\n{first.Output}\n{restarted?.Output}\n{second.Output}\n{third.Output}");
        Assert.Equal(
            installs.Order(StringComparer.Ordinal).Select(i => new InstallSummary(i, BatchesPerSender * EventsPerBatch, BatchesPerSender * EventsPerBatch, 0)),
            await store.InstallsAsync(default));

        var served = nginx.AccessLog.Split('\n').Where(l => l.Contains("/analytics/v1/batch", StringComparison.Ordinal) && l.Contains(" 200 ", StringComparison.Ordinal)).ToList();
        Assert.Contains(served, l => l.Contains($"127.0.0.1:{first.Port} 200", StringComparison.Ordinal));
        Assert.Contains(served, l => l.Contains($"127.0.0.1:{second.Port} 200", StringComparison.Ordinal));
    }

    /// <summary>What a device's sender does: post, and on anything but a committed answer wait (doubling, with jitter) and post again.</summary>
    private static async Task SendUntilCommittedAsync(HttpClient client, string baseUrl, byte[] body)
    {
        var wait = TimeSpan.FromMilliseconds(20);
        var deadline = DateTime.UtcNow.AddSeconds(120);
        while (true)
        {
            try
            {
                using var content = new ByteArrayContent(body);
                content.Headers.ContentType = new MediaTypeHeaderValue("application/x-ndjson");
                content.Headers.ContentEncoding.Add("gzip");
                using var response = await client.PostAsync(baseUrl + "/analytics/v1/batch", content);
                if (response.IsSuccessStatusCode)
                {
                    using var answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
                    Assert.Equal(EventsPerBatch, answer.RootElement.GetProperty("committed").GetInt32() + answer.RootElement.GetProperty("duplicates").GetInt32());
                    return;
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
            }
            if (DateTime.UtcNow > deadline) throw new TimeoutException("a batch was never committed");
            await Task.Delay(wait + TimeSpan.FromMilliseconds(Random.Shared.Next(0, (int)wait.TotalMilliseconds)));
            wait = TimeSpan.FromTicks(Math.Min(wait.Ticks * 2, TimeSpan.FromSeconds(1).Ticks));
        }
    }
}
