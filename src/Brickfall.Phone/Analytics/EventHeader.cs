namespace Brickfall.Phone.Analytics;

/// <summary>What every event carries besides its name and arguments.</summary>
internal readonly record struct EventHeader(Guid Id, long Seq, string Session, DateTimeOffset Time, string Network, string Kind);
