namespace Brickfall.Services.Analytics;

/// <summary>What one install did on one day: sessions started, games started, the highest floor reached.</summary>
internal readonly record struct PlayerDay(long Sessions, long Games, long TopFloor)
{
    public PlayerDay Add(PlayerDay other) => new(Sessions + other.Sessions, Games + other.Games, Math.Max(TopFloor, other.TopFloor));
}
