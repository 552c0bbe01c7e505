using Brickfall.Services;
using Brickfall.Simulator;
using Brickfall.Tests.Runtime.Storage;
using Brickfall.Tests.Services.Analytics;
using Brickfall.Tests.Support;
using Xunit.Abstractions;
using ServicesProcess = Brickfall.Tests.Support.ServicesProcess;

namespace Brickfall.Tests.Services.Deploy;

/// <summary>
/// Kills with data at stake: a seeded population plays through nginx on three instances while one instance is
/// SIGKILLed and started again and PostgreSQL is restarted. Afterwards the store holds what the games sent, each event
/// once, with no gap in any install's sequence; what a game could not send before its last session ended is still in
/// its outbox, and together they are the figures of an undisturbed run of the same seed.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class PopulationUnderKillsTests(PostgresClusterHolder postgres, ITestOutputHelper output)
{
    [LoadBalancerFact]
    public async Task A_population_playing_through_an_instance_kill_and_a_postgres_restart_ends_with_the_undisturbed_figures()
    {
        using var folder = new TempDirectory();
        PopulationResult undisturbed;
        using (var single = new ServicesProcess(postgres.Cluster.NewDatabaseUrl(), folder.File("alone")))
            undisturbed = await Population.RunAsync(Settings(folder.File("alone-players"), $"http://127.0.0.1:{single.Port}"), TextWriter.Null);

        var ports = Enumerable.Range(0, 3).Select(_ => ServicesServer.FreeLoopbackPort()).ToArray();
        using var nginx = new NginxProxy(DeployFiles.Path("nginx-instances.conf"), ports);
        var url = postgres.Cluster.NewDatabaseUrl();
        var db = new RawDatabase(StoreUnderTest.Postgres, url);
        string[] publicUrl = ["--public-url", nginx.BaseUrl];
        var instances = (await Task.WhenAll(ports.Select(port => Task.Run(() => new ServicesProcess(url, folder.File($"i-{port}"), port, more: publicUrl))))).ToList();
        try
        {
            var playing = Population.RunAsync(Settings(folder.File("players"), nginx.BaseUrl), TextWriter.Null);
            var chaos = new List<string>();
            async Task<bool> WaitForStoredAsync(long events)
            {
                while (!playing.IsCompleted)
                {
                    try
                    {
                        if (await db.CountAsync("SELECT count(*) FROM events") >= events) return true;
                    }
                    catch (Npgsql.NpgsqlException)
                    {
                    }
                    await Task.Delay(20);
                }
                return false;
            }
            // Early enough that both are over while the games still play, before the run reads its counts back.
            if (await WaitForStoredAsync(undisturbed.Events / 5))
            {
                instances[0].Kill();
                instances[0].Dispose();
                instances[0] = new ServicesProcess(url, folder.File($"i-{ports[0]}"), ports[0], more: publicUrl);
                chaos.Add("instance killed and started again");
            }
            if (await WaitForStoredAsync(undisturbed.Events / 2))
            {
                postgres.Cluster.Stop();
                await Task.Delay(300);
                postgres.Cluster.Start();
                chaos.Add("PostgreSQL restarted");
            }
            PopulationResult disturbed;
            try
            {
                disturbed = await playing;
            }
            catch (HttpRequestException e)
            {
                throw new Xunit.Sdk.XunitException($"{e.Message} after: {string.Join(", ", chaos)}\n{nginx.ErrorLog}\n{string.Join("\n", nginx.AccessLog.Split('\n').TakeLast(8))}\n{string.Join("\n----\n", instances.Select(i => string.Join("\n", i.Output.Split('\n').TakeLast(15))))}");
            }

            // What the players' outboxes still hold after each one's last session: sent later, on the next launch.
            var backlog = disturbed.Outcomes.GroupBy(o => o.Session.Player).Sum(p => p.OrderBy(o => o.Session.Start).Last().Outbox?.Left ?? 0);
            output.WriteLine($"{undisturbed.Events} events undisturbed, {disturbed.Events} stored and {backlog} still in the players' outboxes with: {string.Join(", ", chaos)}");
            Assert.Equal(["instance killed and started again", "PostgreSQL restarted"], chaos);
            Assert.True(!undisturbed.Failures.Any() && !disturbed.Failures.Any(), string.Join("\n", undisturbed.Failures.Concat(disturbed.Failures)));
            Assert.Equal(0, disturbed.Delivery?.Missing);
            Assert.Equal(await db.CountAsync("SELECT count(*) FROM events"), await db.CountAsync("SELECT count(DISTINCT id) FROM events"));
            // Stored = sent: every event is in the store or still on its player's device, and no figure exceeds the
            // undisturbed one; with nothing left on the devices the figures are the undisturbed ones exactly.
            Assert.Equal(undisturbed.Events, disturbed.Events + backlog);
            var before = undisturbed.Counts.ToDictionary(c => (c.Day, c.Name, c.Network, c.Kind), c => c.Count);
            Assert.All(disturbed.Counts, c => Assert.True(c.Count <= before.GetValueOrDefault((c.Day, c.Name, c.Network, c.Kind)), $"more than undisturbed: {c}"));
            if (backlog == 0) Assert.Equal(undisturbed.Counts, disturbed.Counts);
        }
        finally
        {
            foreach (var instance in instances) instance.Dispose();
        }
    }

    private static SimulationSettings Settings(string folder, string services) => new()
    {
        Players = 8,
        Days = 3,
        Seed = 23,
        LastDay = new DateOnly(2026, 12, 20),
        MinSessionSeconds = 40,
        MaxSessionSeconds = 70,
        Parallel = 8,
        ServicesUrl = services,
        OutputFolder = folder,
    };
}
