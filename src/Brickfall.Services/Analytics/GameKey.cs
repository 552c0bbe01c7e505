namespace Brickfall.Services.Analytics;

/// <summary>One game (its id from the game's saved progress) in one run: the key of the "games" table.</summary>
internal readonly record struct GameKey(string Game, string Run);
