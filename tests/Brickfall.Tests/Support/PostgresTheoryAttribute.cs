namespace Brickfall.Tests.Support;

/// <summary>A table of cases that needs PostgreSQL's server binaries; skipped, with the reason, where they are not installed.</summary>
public sealed class PostgresTheoryAttribute : TheoryAttribute
{
    public PostgresTheoryAttribute()
    {
        if (!PostgresCluster.IsInstalled) Skip = PostgresCluster.MissingReason;
    }
}
