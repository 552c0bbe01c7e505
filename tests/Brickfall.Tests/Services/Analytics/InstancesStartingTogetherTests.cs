using System.Net;
using Brickfall.Services.Analytics.Schema;
using Brickfall.Tests.Runtime.Storage;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Services.Analytics;

/// <summary>
/// A deploy that starts its instances together: five processes on one database at the same moment make (or migrate)
/// the tables exactly once between them, and every one becomes ready.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class InstancesStartingTogetherTests(PostgresClusterHolder postgres)
{
    private const int Instances = 5;

    [PostgresTheory]
    [InlineData(0)]
    [InlineData(3)]
    public async Task Five_instances_started_at_once_prepare_the_tables_once_and_all_become_ready(int version)
    {
        var url = postgres.Cluster.NewDatabaseUrl();
        var events = SamplePopulation.Make(seed: 8, installs: 3, eventsPerInstall: 30);
        var db = new RawDatabase(StoreUnderTest.Postgres, url);
        await EarlierStores.WriteAsync(db, version, events);
        using var data = new TempDirectory();

        var starting = Enumerable.Range(0, Instances).Select(_ => Task.Run(() => new ServicesProcess(url, data.Path))).ToList();
        var instances = await Task.WhenAll(starting);
        try
        {
            using var client = new HttpClient();
            foreach (var instance in instances)
            {
                using var ready = await client.GetAsync($"http://127.0.0.1:{instance.Port}/readyz");
                Assert.True(ready.StatusCode == HttpStatusCode.OK, $"{(int)ready.StatusCode} {await ready.Content.ReadAsStringAsync()}\n{instance.Output}");
            }
            var outputs = instances.Select(i => i.Output).ToList();
            Assert.DoesNotContain(outputs, o => o.Contains("23505", StringComparison.Ordinal) || o.Contains("does not answer yet", StringComparison.Ordinal));
            var prepared = outputs.Count(o => o.Contains("Analytics: new store at schema version", StringComparison.Ordinal)
                || o.Contains("Analytics: store migrated from schema version", StringComparison.Ordinal));
            Assert.True(prepared == 1, $"{prepared} instances prepared the tables:\n{string.Join("\n----\n", outputs)}");
            Assert.Equal(1, await db.CountAsync("SELECT count(*) FROM schema_version"));
            Assert.Equal(SchemaSteps.Current, await db.CountAsync("SELECT max(version) FROM schema_version"));
            Assert.Equal(version == 0 ? 0 : events.Count, await db.CountAsync("SELECT coalesce(sum(count), 0) FROM rollup"));
        }
        finally
        {
            foreach (var instance in instances) instance.Dispose();
        }
    }
}
