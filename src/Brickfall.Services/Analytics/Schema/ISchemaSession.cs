namespace Brickfall.Services.Analytics.Schema;

/// <summary>What the schema runner needs of a store: statements inside the one open transaction, and the rebuild.</summary>
internal interface ISchemaSession
{
    SchemaEngine Engine { get; }

    Task ExecuteAsync(string sql, CancellationToken ct);

    Task<IReadOnlyList<object?[]>> QueryAsync(string sql, CancellationToken ct);

    /// <summary>Empties the summary tables and fills them again from the raw events; answers how many events it read.</summary>
    Task<long> RebuildSummariesAsync(CancellationToken ct);
}
