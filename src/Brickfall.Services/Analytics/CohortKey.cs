namespace Brickfall.Services.Analytics;

/// <summary>One install in one run, game version and profile: the key of the "install_cohorts" table.</summary>
internal readonly record struct CohortKey(string Install, string Run, string Version, string Profile);
