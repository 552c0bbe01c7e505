namespace Brickfall.Services.Analytics;

/// <summary>One rollup line: how many events of a name (and ad network and kind, "" where they do not apply) a day holds.</summary>
public sealed record DayCount(DateOnly Day, string Name, string Network, string Kind, long Count);
