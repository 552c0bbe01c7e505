namespace Brickfall.Simulator;

/// <summary>One session of one player: when it starts (UTC), how many simulated seconds it lasts, and the game's seed.</summary>
public sealed record PlannedSession(int Player, int Day, DateTimeOffset Start, int Seconds, int GameSeed);
