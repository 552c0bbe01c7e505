namespace Brickfall.Services.Analytics.Schema;

/// <summary>What opening a store did to its schema.</summary>
public sealed record SchemaOutcome(int From, int To, bool VersionWasRecorded, long? EventsRebuilt)
{
    /// <summary>The one log line for the change, or null when the store was already at this version.</summary>
    public string? Describe()
    {
        if (From == To && VersionWasRecorded) return null;
        if (From == 0) return $"Analytics: new store at schema version {To}";
        var rebuilt = EventsRebuilt is { } n ? $"; summary tables rebuilt from {n} raw events" : "";
        return $"Analytics: store migrated from schema version {From} to {To} in one transaction{rebuilt}";
    }
}
