namespace Brickfall.Services.Experiments;

/// <summary>One install's day: sessions started, ads seen per network, and what they paid (micros of USD, sandbox prices).</summary>
public sealed record InstallDay(long Sessions, IReadOnlyDictionary<string, long> ImpressionsByNetwork, long ValueMicros)
{
    public long Impressions => ImpressionsByNetwork.Values.Sum();
}
