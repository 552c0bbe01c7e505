/*
 * Subscribes to the runtime's event source as soon as it is announced, then tallies each
 * allocation tick under the type name in its payload.
 */
using System.Diagnostics.Tracing;

namespace Brickfall.Bench;

/// <summary>Counts the runtime's allocation samples (one per about 100 KB allocated) by type while it is alive.</summary>
internal sealed class AllocationListener : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    /// <summary>
    /// The initialiser runs before the base constructor, which can already call
    /// OnEventSourceCreated.
    /// </summary>
    public Dictionary<string, int> Counts { get; } = [];

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(eventSource, EventLevel.Verbose, GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        // The event name can carry a version suffix, hence the prefix match.
        if (eventData.EventName is null || !eventData.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || eventData.PayloadNames is null)
        {
            return;
        }

        int index = eventData.PayloadNames.IndexOf("TypeName");
        // A tick without a readable type name is still counted, under "?".
        string type = index >= 0 && eventData.Payload?[index] is string name ? name : "?";
        // Events can arrive on another thread than the reader's, so reading while the listener
        // lives needs this lock too.
        lock (Counts)
        {
            Counts[type] = Counts.GetValueOrDefault(type) + 1;
        }
    }
}
