namespace Brickfall.Services.Telemetry;

/// <summary>
/// One request as the log records it: the route pattern and the path without its query (a query may carry
/// credentials), never a header.
/// </summary>
public sealed record RequestLogEntry(DateTimeOffset Time, string Method, string Route, string Path, int Status, double DurationMs, long Bytes);
