namespace Brickfall.Phone.Analytics;

/// <summary>What became of one batch post.</summary>
internal enum PostResult
{
    /// <summary>The server answered that the batch is committed; the events may leave the outbox.</summary>
    Committed,
    /// <summary>
    /// The server refused the batch (400, 413, 415). When it names the line it refused (<see cref="PostOutcome.BadLine"/>)
    /// that event is set aside and the rest sent; otherwise the batch stays in the outbox and is tried again later.
    /// </summary>
    Refused,
    /// <summary>No answer, or the server could not commit (503 and the like); tried again later.</summary>
    Unavailable,
}

/// <param name="BadLine">The 1-based line the collector refused, or 0 when it named none.</param>
/// <param name="Reason">The collector's own words for what was wrong with that line.</param>
internal readonly record struct PostOutcome(PostResult Result, string Detail, int BadLine = 0, string Reason = "");

/// <summary>Sends one batch of NDJSON lines to the collector and says what the server answered.</summary>
internal interface IBatchPoster : IDisposable
{
    PostOutcome Post(ReadOnlyMemory<byte> ndjson, int events, CancellationToken cancel);
}
