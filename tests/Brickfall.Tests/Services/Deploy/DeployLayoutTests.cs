using Brickfall.Services;
using Brickfall.Simulator;
using Brickfall.Tests.Runtime.Storage;
using Brickfall.Tests.Support;
using Xunit.Abstractions;
using ServicesProcess = Brickfall.Tests.Support.ServicesProcess;

namespace Brickfall.Tests.Services.Deploy;

/// <summary>
/// The layout of docs/deploy/many-players.md as written: three instances started with --public-url behind Debian's
/// nginx on docs/deploy/nginx-instances.conf, one PostgreSQL, a seeded population playing through nginx.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class DeployLayoutTests(PostgresClusterHolder postgres, ITestOutputHelper output)
{
    private static readonly string[] Answers = ["/remote_config/params.json", "/watch/cat.php", "/remote_config/conf/normal.conf"];

    [LoadBalancerFact]
    public async Task Three_instances_behind_nginx_give_one_instances_figures_and_every_game_request_goes_through_nginx()
    {
        using var folder = new TempDirectory();
        PopulationResult alone;
        using (var single = new ServicesProcess(postgres.Cluster.NewDatabaseUrl(), folder.File("alone")))
            alone = await Population.RunAsync(Settings(folder.File("alone-players"), $"http://127.0.0.1:{single.Port}"), TextWriter.Null);

        var ports = Enumerable.Range(0, 3).Select(_ => ServicesServer.FreeLoopbackPort()).ToArray();
        using var nginx = new NginxProxy(DeployFiles.Path("nginx-instances.conf"), ports);
        var shared = postgres.Cluster.NewDatabaseUrl();
        var instances = await Task.WhenAll(ports.Select(port => Task.Run(() =>
            new ServicesProcess(shared, folder.File($"instance-{port}"), port, more: ["--public-url", nginx.BaseUrl]))));
        try
        {
            var behind = await Population.RunAsync(Settings(folder.File("behind-players"), nginx.BaseUrl), TextWriter.Null);

            Assert.True(!alone.Failures.Any() && !behind.Failures.Any(), string.Join("\n", alone.Failures.Concat(behind.Failures)));
            Assert.True(alone.Events > 0, "the population sent nothing");
            Assert.Equal(alone.Counts, behind.Counts);

            // Every request an instance answered came to it through nginx, and each instance had its share.
            var proxied = nginx.AccessLog.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // The instances write their request lines from a queue: the last ones may still be on their way.
            var settle = System.Diagnostics.Stopwatch.StartNew();
            var answered = instances.Select(i => i.RequestLines.Count).ToList();
            while (answered.Sum() < proxied.Length && settle.Elapsed < TimeSpan.FromSeconds(10))
            {
                await Task.Delay(50);
                answered = instances.Select(i => i.RequestLines.Count).ToList();
            }
            output.WriteLine($"{alone.Events} events; nginx passed {proxied.Length} requests; the instances answered {string.Join(" + ", answered)}");
            Assert.True(proxied.Length == answered.Sum(), $"nginx {proxied.Length}, instances {answered.Sum()}\n{string.Join("\n", proxied.Where(l => l.Contains(", ", StringComparison.Ordinal)))}");
            Assert.All(answered, n => Assert.True(n > 0, "an instance answered nothing"));
            Assert.DoesNotContain(proxied, l => l.Contains(", ", StringComparison.Ordinal));

            using var client = new HttpClient();
            foreach (var path in Answers)
            {
                var tags = new HashSet<string>(StringComparer.Ordinal);
                foreach (var port in ports)
                {
                    using var answer = await client.GetAsync($"http://127.0.0.1:{port}{path}");
                    tags.Add(answer.Headers.ETag?.Tag ?? "(none)");
                }
                Assert.True(tags.Count == 1, $"{path}: ETags {string.Join(", ", tags)}");
            }
        }
        finally
        {
            foreach (var instance in instances) instance.Dispose();
        }
    }

    private static SimulationSettings Settings(string folder, string services) => new()
    {
        Players = 5,
        Days = 2,
        Seed = 17,
        LastDay = new DateOnly(2026, 12, 20),
        MinSessionSeconds = 40,
        MaxSessionSeconds = 70,
        Parallel = 5,
        ServicesUrl = services,
        OutputFolder = folder,
    };
}
