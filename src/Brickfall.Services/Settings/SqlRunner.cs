namespace Brickfall.Services.Settings;

/// <summary>Runs one statement with positional parameters inside a transaction the caller holds; answers its rows.</summary>
public delegate Task<IReadOnlyList<object?[]>> SqlRunner(string sql, IReadOnlyList<object?> args);
