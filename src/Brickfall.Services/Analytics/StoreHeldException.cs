namespace Brickfall.Services.Analytics;

/// <summary>
/// The DuckDB store's file is held by another process (DuckDB lets one process have it): not a store that is down for
/// a while but two services on one folder, which the standalone server refuses to start as.
/// </summary>
public sealed class StoreHeldException(string message, Exception? inner = null) : Exception(message, inner);
