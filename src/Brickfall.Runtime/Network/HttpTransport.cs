using System.Buffers;
using System.Net;
using System.Net.Http;
using System.Net.Sockets;

namespace Brickfall.Runtime.Network;

/// <summary>
/// The one HTTP client of the process (the game and the emulated phone's SDKs share it): GET only, transfers on the
/// thread pool, completions handed to the frame loop. Each request has a connect time-out, a whole-request deadline
/// and a cap on the body size; all bodies together are held to <see cref="Budget"/>, and redirects are followed only
/// on the same origin. <see cref="InFlight"/> counts transfers whose completion has not been posted yet, so
/// that a headless frame can wait for them (see <see cref="Engine.TransferWaitDeadline"/>).
/// </summary>
public static class HttpTransport
{
    /// <summary>Time to open a connection before the attempt counts as connection timed out.</summary>
    public static TimeSpan ConnectTimeout { get; } = TimeSpan.FromSeconds(5);

    /// <summary>Deadline for a whole request, from send to the last byte of the body.</summary>
    public static TimeSpan RequestTimeout
    {
        get => RequestDeadline.Value;
        set => RequestDeadline.Value = value;
    }

    private static readonly RunLocal<TimeSpan> RequestDeadline = new("HttpTransport.RequestTimeout", TimeSpan.FromSeconds(15));

    /// <summary>Bodies longer than this (after decompression) end the request with an error.</summary>
    public static long MaxBodyBytes
    {
        get => BodyCap.Value;
        set => BodyCap.Value = value;
    }

    private static readonly RunLocal<long> BodyCap = new("HttpTransport.MaxBodyBytes", 8L * 1024 * 1024);

    /// <summary>Redirects followed at most for one request; each must stay on the request's scheme, host and port.</summary>
    public const int MaxRedirects = 5;

    /// <summary>
    /// The bytes all bodies in flight may hold together (32 MB): a body reserves its announced length, or
    /// <see cref="MaxBodyBytes"/> when the length is unknown or compressed, and a transfer that would go over waits.
    /// </summary>
    public static TransferBudget Budget => Budgets.Value;

    private static readonly RunLocal<TransferBudget> Budgets = new("HttpTransport.Budget", () => new(32 * 1024 * 1024));

    private static readonly Lazy<HttpClient> _client = new(CreateClient);
    // Transfers are counted per run, so that a headless frame waits only for its own run's transfers.
    private static readonly RunLocal<TransfersInFlight> Transfers = new("HttpTransport.InFlight", () => new());

    /// <summary>Transfers started and not yet handed to the main thread.</summary>
    public static int InFlight => Volatile.Read(ref Transfers.Value.Count);

    /// <summary>Blocks until nothing is in flight or the deadline passes; true when idle.</summary>
    public static bool WaitUntilIdle(TimeSpan deadline)
    {
        var end = DateTime.UtcNow + deadline;
        var transfers = Transfers.Value;
        lock (transfers)
        {
            while (transfers.Count > 0)
            {
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(transfers, left);
            }
        }
        return true;
    }

    /// <summary>
    /// Completes with true once nothing is in flight, or with false when the deadline passes first. Unlike
    /// <see cref="WaitUntilIdle"/> it holds no thread meanwhile, so a tool can play many more runs than it has threads.
    /// </summary>
    public static async Task<bool> WhenIdleAsync(TimeSpan deadline)
    {
        var transfers = Transfers.Value;
        Task idle;
        lock (transfers)
        {
            if (transfers.Count == 0) return true;
            idle = (transfers.Idle ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task;
        }
        try
        {
            await idle.WaitAsync(deadline).ConfigureAwait(false);
            return true;
        }
        catch (TimeoutException)
        {
            return false;
        }
    }

    internal static void Start(HttpRequest request, MainThread mainThread)
    {
        var transfers = Transfers.Value;
        Interlocked.Increment(ref transfers.Count);
        TransferStarter.Queue(() => RunAsync(request, mainThread, transfers));
    }

    private static async Task RunAsync(HttpRequest request, MainThread mainThread, TransfersInFlight transfers)
    {
        try
        {
            if (!IsHttpUrl(request.Url)) Fail(request, HttpRequestState.Error, $"not an http(s) URL: '{request.Url}'");
            else await TransferAsync(request).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            request.State = HttpRequestState.Error;
            request.Error = e.Message;
        }
        finally
        {
            // Post before the count drops, so that a frame that saw the count reach zero also finds the completion.
            mainThread.Post(() => request.OnCompleted(request));
            TaskCompletionSource? idle = null;
            lock (transfers)
            {
                if (--transfers.Count == 0)
                {
                    idle = transfers.Idle;
                    transfers.Idle = null;
                }
                Monitor.PulseAll(transfers);
            }
            idle?.SetResult();
        }
    }

    private static async Task TransferAsync(HttpRequest request)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(request.AbortToken);
        deadline.CancelAfter(RequestTimeout);
        try
        {
            if (request.StartAfter is { } before) await before.WaitAsync(deadline.Token).ConfigureAwait(false);
            var (response, refusedRedirect) = await SendFollowingRedirectsAsync(request.Url, deadline.Token).ConfigureAwait(false);
            using (response)
            {
                if (refusedRedirect is not null)
                {
                    Debug.LogWarning("HTTP: " + refusedRedirect);
                    Fail(request, HttpRequestState.Error, refusedRedirect);
                    return;
                }
                await ReadWithinBudgetAsync(request, response, deadline.Token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (request.AbortToken.IsCancellationRequested)
        {
            Fail(request, HttpRequestState.Aborted, "aborted");
        }
        catch (OperationCanceledException)
        {
            Fail(request, HttpRequestState.TimedOut, $"no complete answer within {RequestTimeout.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException e) when (e.InnerException is TimeoutException || e.InnerException is OperationCanceledException)
        {
            Fail(request, HttpRequestState.ConnectionTimedOut, $"no connection within {ConnectTimeout.TotalSeconds:0.#} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or UriFormatException or NotSupportedException)
        {
            Fail(request, HttpRequestState.Error, e.Message);
        }
    }

    /// <summary>
    /// Sends the GET and follows up to <see cref="MaxRedirects"/> redirects that keep the first URL's scheme, host and
    /// port. A redirect elsewhere, or one too many, is returned with the reason, never followed.
    /// </summary>
    private static async Task<(HttpResponseMessage Response, string? Refused)> SendFollowingRedirectsAsync(string url, CancellationToken token)
    {
        var origin = new Uri(url);
        var current = origin;
        for (var redirects = 0; ; redirects++)
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, current);
            var response = await _client.Value.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            if (!IsRedirect(response.StatusCode) || response.Headers.Location is not { } location) return (response, null);
            var target = location.IsAbsoluteUri ? location : new Uri(current, location);
            string? refused = null;
            if (!SameOrigin(origin, target)) refused = $"refused the redirect of {url} to {target}: another scheme, host or port";
            else if (redirects >= MaxRedirects) refused = $"refused the redirect of {url} to {target}: more than {MaxRedirects} redirects";
            if (refused is not null) return (response, refused);
            response.Dispose();
            current = target;
        }
    }

    private static bool IsRedirect(HttpStatusCode status) => status is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    private static bool SameOrigin(Uri origin, Uri target) =>
        Uri.Compare(origin, target, UriComponents.SchemeAndServer, UriFormat.Unescaped, StringComparison.OrdinalIgnoreCase) == 0;

    /// <summary>Reads the body inside a reservation of <see cref="Budget"/>, then checks it and saves it when asked.</summary>
    private static async Task ReadWithinBudgetAsync(HttpRequest request, HttpResponseMessage response, CancellationToken token)
    {
        var announced = response.Content.Headers.ContentLength;
        if (announced is { } length && length > MaxBodyBytes)
            throw new IOException($"the body of {length} bytes is over the cap of {MaxBodyBytes}");
        var reserved = await Budget.ReserveAsync(Math.Min(announced ?? MaxBodyBytes, MaxBodyBytes), token).ConfigureAwait(false);
        try
        {
            var body = await ReadCappedAsync(response, Math.Min(reserved, MaxBodyBytes), token).ConfigureAwait(false);
            request.Response = new HttpResponse((int)response.StatusCode, response.ReasonPhrase ?? "", body);
            request.State = HttpRequestState.Finished;
            if (!request.Response.IsSuccess) return;
            if (request.BodyCheck?.Invoke(body) is { } refusal) request.BodyRefusal = refusal;
            else if (request.SaveBodyTo is { } path) Save(request, path, body);
        }
        finally
        {
            Budget.Release(reserved);
        }
    }

    private static void Save(HttpRequest request, string path, byte[] body)
    {
        try
        {
            if (Path.GetDirectoryName(path) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
            AtomicFile.Write(path, body);
            var written = new FileInfo(path);
            request.SavedFile = (written.Length, written.LastWriteTimeUtc);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { request.SaveError = e.Message; }
    }

    private static bool IsHttpUrl(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private static void Fail(HttpRequest request, HttpRequestState state, string error)
    {
        request.State = state;
        request.Error = error;
    }

    // The body is allocated once, at its final size: an announced length is read straight into it, and a body of
    // unknown length (chunked, decompressed) gathers in pooled segments first. Growing a buffer by doubling and then
    // copying it out held three times the body per transfer, all of it large-object garbage.
    private static async Task<byte[]> ReadCappedAsync(HttpResponseMessage response, long cap, CancellationToken token)
    {
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        if (response.Content.Headers.ContentLength is { } length && length <= cap)
        {
            var exact = new byte[length];
            var got = await stream.ReadAtLeastAsync(exact, exact.Length, throwOnEndOfStream: false, token).ConfigureAwait(false);
            if (got < length) throw new IOException($"the body ended after {got} of {length} bytes");
            return exact;
        }

        var segments = new List<byte[]>();
        long total = 0;
        try
        {
            while (true)
            {
                var segment = ArrayPool<byte>.Shared.Rent(SegmentBytes);
                segments.Add(segment);
                var read = await stream.ReadAtLeastAsync(segment.AsMemory(0, SegmentBytes), SegmentBytes, throwOnEndOfStream: false, token).ConfigureAwait(false);
                total += read;
                if (total > cap) throw new IOException($"the body is over the cap of {cap} bytes");
                if (read < SegmentBytes) break;
            }
            var body = new byte[total];
            var at = 0;
            foreach (var segment in segments)
            {
                var n = (int)Math.Min(SegmentBytes, total - at);
                segment.AsSpan(0, n).CopyTo(body.AsSpan(at));
                at += n;
            }
            return body;
        }
        finally
        {
            foreach (var segment in segments) ArrayPool<byte>.Shared.Return(segment);
        }
    }

    private const int SegmentBytes = 64 * 1024;

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AutomaticDecompression = DecompressionMethods.All,
            AllowAutoRedirect = false,
            ConnectCallback = ConnectAsync,
        };
        // Deadlines are per request (above); the client's own 100 s default would only get in the way.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    private static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken token)
    {
        using var connect = CancellationTokenSource.CreateLinkedTokenSource(token);
        connect.CancelAfter(ConnectTimeout);
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, connect.Token).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch (OperationCanceledException) when (!token.IsCancellationRequested)
        {
            socket.Dispose();
            throw new TimeoutException($"no connection to {context.DnsEndPoint} within {ConnectTimeout.TotalSeconds:0.#} s");
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }
}
