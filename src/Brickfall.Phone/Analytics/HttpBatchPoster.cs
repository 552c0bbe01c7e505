using System.IO.Compression;
using System.Net;
using System.Net.Http;
using System.Net.Http.Headers;
using System.Text.Json;

namespace Brickfall.Phone.Analytics;

/// <summary>
/// Posts batches as gzip NDJSON with a client of its own, used only by the sender thread: the shared transport hands
/// its answers to the frame loop and counts its transfers as work a headless frame waits for, and a batch is neither.
/// A batch counts as committed only on 200 with a "committed" count in the answer.
/// </summary>
internal sealed class HttpBatchPoster(Uri batchUrl) : IBatchPoster
{
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(5);
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(30);

    private readonly HttpClient _client = new(new SocketsHttpHandler
    {
        ConnectTimeout = ConnectTimeout,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AllowAutoRedirect = false,
        UseProxy = false,
    })
    { Timeout = RequestTimeout };

    public PostOutcome Post(ReadOnlyMemory<byte> ndjson, int events, CancellationToken cancel)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, batchUrl) { Content = Gzip(ndjson) };
            using var response = _client.Send(request, HttpCompletionOption.ResponseContentRead, cancel);
            using var reader = new StreamReader(response.Content.ReadAsStream(cancel));
            var text = reader.ReadToEnd();
            return response.StatusCode switch
            {
                HttpStatusCode.OK when CommittedCount(text) is { } committed => new PostOutcome(PostResult.Committed, committed),
                HttpStatusCode.OK => new PostOutcome(PostResult.Unavailable, "HTTP 200 without a committed count: " + Shorten(text)),
                HttpStatusCode.BadRequest when RefusedLine(text) is { } bad =>
                    new PostOutcome(PostResult.Refused, Status(response.StatusCode, text), bad.Line, bad.Reason),
                HttpStatusCode.BadRequest or HttpStatusCode.RequestEntityTooLarge or HttpStatusCode.UnsupportedMediaType =>
                    new PostOutcome(PostResult.Refused, Status(response.StatusCode, text)),
                _ => new PostOutcome(PostResult.Unavailable, Status(response.StatusCode, text)),
            };
        }
        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException or OperationCanceledException)
        {
            return new PostOutcome(PostResult.Unavailable, e.Message);
        }
        catch (ObjectDisposedException)
        {
            // The run ended while this post was still out (its stop waited its deadline and closed the client); the
            // batch stays in the outbox. Thrown on, it would end the process, and with it every other run inside it.
            return new PostOutcome(PostResult.Unavailable, "the sender was stopped during the post");
        }
    }

    public void Dispose() => _client.Dispose();

    private static ByteArrayContent Gzip(ReadOnlyMemory<byte> ndjson)
    {
        var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true)) gzip.Write(ndjson.Span);
        var content = new ByteArrayContent(packed.GetBuffer(), 0, (int)packed.Length);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/x-ndjson");
        content.Headers.ContentEncoding.Add("gzip");
        return content;
    }

    // "committed N, duplicates M" for the log; null when the answer does not say it committed.
    private static string? CommittedCount(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("committed", out var committed) || committed.ValueKind != JsonValueKind.Number) return null;
            var duplicates = root.TryGetProperty("duplicates", out var d) && d.ValueKind == JsonValueKind.Number ? d.GetInt64() : 0;
            return $"committed {committed.GetInt64()}, duplicates {duplicates}";
        }
        catch (JsonException)
        {
            return null;
        }
    }

    // The collector's {"error": …, "line": N} for a batch refused over one of its lines; null for any other answer.
    private static (int Line, string Reason)? RefusedLine(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("line", out var line) || !line.TryGetInt32(out var number) || number < 1
                || !root.TryGetProperty("error", out var error) || error.ValueKind != JsonValueKind.String) return null;
            return (number, error.GetString()!);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    private static string Status(HttpStatusCode code, string text) => text.Trim().Length == 0 ? $"HTTP {(int)code}" : $"HTTP {(int)code} {Shorten(text)}";

    private static string Shorten(string text) => text.Length <= 200 ? text.Trim() : text[..200].Trim() + "…";
}
