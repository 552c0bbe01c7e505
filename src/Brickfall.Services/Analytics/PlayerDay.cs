namespace Brickfall.Services.Analytics;

/// <summary>
/// What one install did on one day: sessions started, games started, the highest floor reached, ads seen and what they
/// paid (micros of USD, sandbox prices).
/// </summary>
internal readonly record struct PlayerDay(long Sessions, long Games, long TopFloor, long Impressions = 0, long ValueMicros = 0)
{
    public PlayerDay Add(PlayerDay other) => new(Sessions + other.Sessions, Games + other.Games, Math.Max(TopFloor, other.TopFloor),
        Impressions + other.Impressions, ValueMicros + other.ValueMicros);
}
