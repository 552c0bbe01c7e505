namespace Brickfall.Services.Analytics;

/// <summary>What the rollup counts events by.</summary>
internal readonly record struct RollupKey(DateOnly Day, string Name, string Network, string Kind, string Run, string Version, string Profile);
