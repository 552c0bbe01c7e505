using System.Text;
using System.Text.Json;
using Brickfall.Runtime;

namespace Brickfall.Phone.Analytics;

/// <summary>
/// "analytics_quarantine.jsonl" in the data folder: the events the collector refused by their line, set aside so that
/// they no longer hold up the ones behind them. One JSON object per line: <c>time</c> (UTC, when it was set aside),
/// <c>seq</c>, <c>reason</c> (the collector's words) and <c>line</c> (the event as text; bytes that are not UTF-8
/// read as U+FFFD there, and the exact bytes are in <c>line_base64</c> as well).
/// </summary>
internal sealed class OutboxQuarantine(string? dataDirectory)
{
    public const string FileName = "analytics_quarantine.jsonl";

    private bool _writeWarned;

    public string? FilePath => dataDirectory is null ? null : Path.Combine(dataDirectory, FileName);

    /// <summary>Appends one refused event; false when the file cannot take it (the event is lost then).</summary>
    public bool Add(long seq, ReadOnlySpan<byte> line, string reason, DateTimeOffset now)
    {
        if (FilePath is not { } path) return false;
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", now.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteNumber("seq", seq);
            json.WriteString("reason", reason);
            json.WriteString("line", Encoding.UTF8.GetString(line));
            if (!System.Text.Unicode.Utf8.IsValid(line)) json.WriteBase64String("line_base64", line);
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        try
        {
            using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_writeWarned) Debug.LogWarning($"Analytics: cannot write {path} ({e.Message}); refused events are dropped instead of kept aside");
            _writeWarned = true;
            return false;
        }
    }
}
