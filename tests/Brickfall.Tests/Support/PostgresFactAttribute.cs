namespace Brickfall.Tests.Support;

/// <summary>A test that needs PostgreSQL's server binaries; skipped, with the reason, where they are not installed.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (!PostgresCluster.IsInstalled) Skip = PostgresCluster.MissingReason;
    }
}
