namespace Brickfall.Phone.Analytics;

/// <summary>What became of one batch post.</summary>
internal enum PostResult
{
    /// <summary>The server answered that the batch is committed; the events may leave the outbox.</summary>
    Committed,
    /// <summary>The server refused the batch (400, 413, 415); it stays in the outbox and is tried again later.</summary>
    Refused,
    /// <summary>No answer, or the server could not commit (503 and the like); tried again later.</summary>
    Unavailable,
}

internal readonly record struct PostOutcome(PostResult Result, string Detail);

/// <summary>Sends one batch of NDJSON lines to the collector and says what the server answered.</summary>
internal interface IBatchPoster : IDisposable
{
    PostOutcome Post(ReadOnlyMemory<byte> ndjson, int events, CancellationToken cancel);
}
