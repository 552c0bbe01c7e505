namespace Brickfall.Tests.Support;

/// <summary>Starts the shared cluster on first use, so a run without PostgreSQL installed starts none.</summary>
public sealed class PostgresClusterHolder : IDisposable
{
    private readonly Lazy<PostgresCluster> _cluster = new(() => new PostgresCluster(), LazyThreadSafetyMode.ExecutionAndPublication);

    public PostgresCluster Cluster => _cluster.Value;

    public void Dispose()
    {
        if (_cluster.IsValueCreated) _cluster.Value.Dispose();
    }
}
