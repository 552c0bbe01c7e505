using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;

namespace Brickfall.Services.Telemetry;

/// <summary>
/// Writes one line per request to a text writer (standard output for the standalone server), off the request's
/// thread: requests queue their entry and one writer task formats and writes them, flushing when the queue runs dry.
/// A full queue makes requests wait rather than lose lines.
/// </summary>
public sealed class RequestLog : IAsyncDisposable
{
    private const int QueueLength = 65_536;

    private readonly Channel<RequestLogEntry> _queue = Channel.CreateBounded<RequestLogEntry>(
        new BoundedChannelOptions(QueueLength) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
    private readonly TextWriter _output;
    private readonly RequestLogFormat _format;
    private readonly Task _writer;

    public RequestLog(TextWriter output, RequestLogFormat format)
    {
        _output = output;
        _format = format;
        _writer = Task.Run(WriteLinesAsync);
    }

    public ValueTask WriteAsync(RequestLogEntry entry) =>
        _queue.Writer.TryWrite(entry) ? ValueTask.CompletedTask : _queue.Writer.WriteAsync(entry);

    public static string Format(RequestLogEntry entry, RequestLogFormat format) =>
        format == RequestLogFormat.Json ? Json(entry) : Text(entry);

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _writer;
    }

    private async Task WriteLinesAsync()
    {
        var reader = _queue.Reader;
        while (await reader.WaitToReadAsync())
        {
            while (reader.TryRead(out var entry)) _output.WriteLine(Format(entry, _format));
            await _output.FlushAsync();
        }
    }

    private static string Text(RequestLogEntry e) => string.Create(CultureInfo.InvariantCulture,
        $"{e.Time:yyyy-MM-ddTHH:mm:ss.fffZ} {e.Method} {Printable(e.Path)} {e.Status} {e.DurationMs:0.###}ms {e.Bytes}B route={e.Route}");

    private static string Json(RequestLogEntry e)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", e.Time.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            json.WriteString("method", e.Method);
            json.WriteString("route", e.Route);
            json.WriteString("path", e.Path);
            json.WriteNumber("status", e.Status);
            json.WriteNumber("duration_ms", Math.Round(e.DurationMs, 3));
            json.WriteNumber("bytes", e.Bytes);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>A path as one token of a text line: no spaces or control characters from the client.</summary>
    private static string Printable(string path) =>
        path.Any(c => char.IsControl(c) || c == ' ') ? new string(path.Select(c => char.IsControl(c) || c == ' ' ? '_' : c).ToArray()) : path;
}
