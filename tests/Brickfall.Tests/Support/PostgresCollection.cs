namespace Brickfall.Tests.Support;

/// <summary>The test classes that share one throwaway PostgreSQL cluster (started only when PostgreSQL is installed).</summary>
[CollectionDefinition(Name)]
public sealed class PostgresCollection : ICollectionFixture<PostgresClusterHolder>
{
    public const string Name = "PostgreSQL cluster";
}
