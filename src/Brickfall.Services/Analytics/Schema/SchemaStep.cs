namespace Brickfall.Services.Analytics.Schema;

/// <summary>
/// One numbered change of the store's tables. <see cref="Sql"/> runs on both engines unless
/// <see cref="DuckDbSql"/> or <see cref="PostgresSql"/> gives that engine its own statements.
/// A step that changes what the summary tables hold sets <see cref="RebuildsSummaries"/>: after the last step the
/// runner empties the summary tables and fills them again from the raw events, once.
/// </summary>
public sealed record SchemaStep(int Version, string What, IReadOnlyList<string> Sql)
{
    public IReadOnlyList<string>? DuckDbSql { get; init; }

    public IReadOnlyList<string>? PostgresSql { get; init; }

    public bool RebuildsSummaries { get; init; }

    public IReadOnlyList<string> StatementsFor(SchemaEngine engine) => engine switch
    {
        SchemaEngine.DuckDb => DuckDbSql ?? Sql,
        _ => PostgresSql ?? Sql,
    };
}
