namespace Brickfall.Services.Analytics;

/// <summary>One argument of one event name on one day of one run, game version and profile: the key of the "arg_counts" table.</summary>
internal readonly record struct ArgCountKey(DateOnly Day, string Name, string Arg, string Run, string Version, string Profile);
