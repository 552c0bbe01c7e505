namespace Brickfall.Phone.Analytics;

/// <summary>
/// Events read from the outbox for one post: their lines as NDJSON, how many, their first and last sequence numbers,
/// and the place in the outbox just after the last one, which is what the outbox is told once the server has them.
/// <see cref="Places"/> has each event's own place, so that the events before one the collector refuses can be sent
/// and taken on their own.
/// </summary>
internal sealed record OutboxBatch(byte[] Body, int Length, int Events, long FirstSeq, long LastSeq, long EndSegment, int EndOffset)
{
    public ReadOnlyMemory<byte> Ndjson => Body.AsMemory(0, Length);

    public IReadOnlyList<OutboxBatchEvent> Places { get; init; } = [];

    /// <summary>The line of event <paramref name="index"/> (0-based), without its newline.</summary>
    public ReadOnlySpan<byte> Line(int index) => Body.AsSpan(Places[index].BodyStart, Places[index].BodyLength);

    /// <summary>The first <paramref name="events"/> events as a batch of their own.</summary>
    public OutboxBatch Take(int events)
    {
        if (events <= 0 || events > Events) throw new ArgumentOutOfRangeException(nameof(events));
        if (events == Events) return this;
        var last = Places[events - 1];
        return new OutboxBatch(Body, last.BodyStart + last.BodyLength + 1, events, FirstSeq, last.Seq, last.Segment, last.EndOffset)
        {
            Places = Places.Take(events).ToArray(),
        };
    }
}

/// <summary>One event of a batch: its number, the place just after it in the outbox, and its line in the body.</summary>
internal readonly record struct OutboxBatchEvent(long Seq, long Segment, int EndOffset, int BodyStart, int BodyLength);
