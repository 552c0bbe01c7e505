namespace Brickfall.Runtime.Network;

/// <summary>
/// One GET. Made on the main thread, sent through <see cref="HttpTransport"/>; its completion handler runs once, on
/// the main thread, with <see cref="State"/> final and, when it finished, the <see cref="Response"/>.
/// A request is sent at most once: a retry is a new request.
/// </summary>
public sealed class HttpRequest(string url, Action<HttpRequest> onCompleted)
{
    private readonly CancellationTokenSource _abort = new();
    private int _sent;

    public string Url { get; } = url;
    public HttpRequestState State { get; internal set; } = HttpRequestState.Pending;
    public HttpResponse? Response { get; internal set; }
    /// <summary>What went wrong, for the log; empty when the request finished.</summary>
    public string Error { get; internal set; } = "";
    public bool IsDone => State != HttpRequestState.Pending;

    /// <summary>
    /// Work the transfer waits for before it connects (a server of our own that is still starting). The wait counts
    /// as part of the transfer: the request is in flight meanwhile.
    /// </summary>
    public Task? StartAfter { get; init; }

    /// <summary>
    /// When set, a successful body is also written to this file (atomically, see <see cref="AtomicFile"/>, its folder
    /// made when missing) on the transfer's thread before completion, so that the frame never waits for the disk.
    /// </summary>
    public string? SaveBodyTo { get; init; }

    /// <summary>
    /// When set, a successful body is first shown to this check on the transfer's thread: a reason it returns refuses
    /// the body (<see cref="BodyRefusal"/>), and a refused body is not saved. Null from the check accepts it.
    /// </summary>
    public Func<byte[], string?>? BodyCheck { get; init; }

    /// <summary>Why <see cref="BodyCheck"/> refused the body; empty when it did not (or there was none).</summary>
    public string BodyRefusal { get; internal set; } = "";

    /// <summary>Why <see cref="SaveBodyTo"/> could not be written; empty when it was (or was not asked for).</summary>
    public string SaveError { get; internal set; } = "";

    /// <summary>
    /// Length and last write time of the file <see cref="SaveBodyTo"/> wrote, read on the transfer's thread right after
    /// the write, so that the frame thread need not ask the disk; null when nothing was written.
    /// </summary>
    public (long Length, DateTime WrittenUtc)? SavedFile { get; internal set; }

    internal Action<HttpRequest> OnCompleted { get; } = onCompleted;
    internal CancellationToken AbortToken => _abort.Token;

    /// <summary>Starts the transfer; completion is posted to <paramref name="mainThread"/>.</summary>
    public void Send(MainThread mainThread)
    {
        if (Interlocked.Exchange(ref _sent, 1) == 1) throw new InvalidOperationException($"The request for {Url} was already sent.");
        HttpTransport.Start(this, mainThread);
    }

    /// <summary>Cancels the transfer; the handler then runs with <see cref="HttpRequestState.Aborted"/>.</summary>
    public void Abort() => _abort.Cancel();
}
