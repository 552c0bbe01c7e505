using Brickfall.Services.Analytics;
using Brickfall.Tests.Runtime.Storage;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Services.Analytics;

/// <summary>A fresh store of one engine: DuckDB in a temporary folder, or a new database in the shared PostgreSQL cluster.</summary>
internal sealed class StoreUnderTest : IAsyncDisposable
{
    public const string DuckDb = "duckdb";
    public const string Postgres = "postgres";

    private readonly TempDirectory? _folder;

    private StoreUnderTest(IAnalyticsStore store, string setting, TempDirectory? folder)
    {
        Store = store;
        Setting = setting;
        _folder = folder;
    }

    public IAnalyticsStore Store { get; }

    /// <summary>"duckdb" or the database's URL, as the services' --store takes it.</summary>
    public string Setting { get; }

    public string? Folder => _folder?.Path;

    /// <summary>The engines every store test runs against; PostgreSQL only where it is installed.</summary>
    public static TheoryData<string> Engines()
    {
        var engines = new TheoryData<string> { DuckDb };
        if (PostgresCluster.IsInstalled) engines.Add(Postgres);
        return engines;
    }

    public static async Task<StoreUnderTest> OpenAsync(string engine, PostgresClusterHolder postgres)
    {
        if (engine == Postgres)
        {
            var url = postgres.Cluster.NewDatabaseUrl();
            return new StoreUnderTest(await PostgresAnalyticsStore.OpenAsync(url), url, null);
        }
        var folder = new TempDirectory();
        return new StoreUnderTest(await DuckDbAnalyticsStore.OpenAsync(folder.Path), StoreSetting.DuckDb, folder);
    }

    public async ValueTask DisposeAsync()
    {
        await Store.DisposeAsync();
        _folder?.Dispose();
    }
}
