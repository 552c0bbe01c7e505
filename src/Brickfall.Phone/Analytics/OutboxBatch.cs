namespace Brickfall.Phone.Analytics;

/// <summary>
/// Events read from the outbox for one post: their lines as NDJSON, how many, their first and last sequence numbers,
/// and the place in the outbox just after the last one, which is what the outbox is told once the server has them.
/// </summary>
internal sealed record OutboxBatch(byte[] Body, int Length, int Events, long FirstSeq, long LastSeq, long EndSegment, int EndOffset)
{
    public ReadOnlyMemory<byte> Ndjson => Body.AsMemory(0, Length);
}
