namespace Brickfall.Services.Analytics;

/// <summary>One install on one day of one run: the key of the "player_days" table.</summary>
internal readonly record struct PlayerDayKey(DateOnly Day, string Install, string Run, string Version, string Profile);
