namespace Brickfall.Services.Experiments;

/// <summary>One install's day: sessions started, ads seen per network, and what they paid (micros of USD, sandbox prices).</summary>
public sealed record InstallDay(long Sessions, IReadOnlyDictionary<string, long> ImpressionsByNetwork, long ValueMicros)
{
    /// <summary>The ad server's requests and fills per network that day.</summary>
    public IReadOnlyDictionary<string, (long Requests, long Fills)> RequestsByNetwork { get; init; } = new Dictionary<string, (long, long)>();

    public long Impressions => ImpressionsByNetwork.Values.Sum();
}
