namespace Brickfall.Services.Analytics;

/// <summary>
/// What the store holds of one install: its events, the highest sequence number, and how many numbers below it never
/// arrived (0 when delivery lost nothing).
/// </summary>
public sealed record InstallSummary(string Install, long Events, long MaxSeq, long Missing);
