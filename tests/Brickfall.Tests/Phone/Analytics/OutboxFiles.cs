using System.Text;
using System.Text.Json;
using Brickfall.Phone.Analytics;

namespace Brickfall.Tests.Phone.Analytics;

/// <summary>Every whole record in an outbox folder, taken by the server or not, read without changing a file.</summary>
internal static class OutboxFiles
{
    public static List<(long Seq, string Id)> ReadAll(string folder) =>
        Events(folder).Select(e => (e.GetProperty("seq").GetInt64(), e.GetProperty("id").GetString()!)).ToList();

    /// <summary>Every whole record's event, oldest first.</summary>
    public static List<JsonElement> Events(string folder)
    {
        var records = new List<JsonElement>();
        if (!Directory.Exists(folder)) return records;
        foreach (var path in Directory.GetFiles(folder, "*" + OutboxSegment.Extension).Order())
        {
            using var segment = OutboxSegment.Open(path, 1);
            if (segment is null || segment.FirstSeq == 0) continue;
            var offset = OutboxSegment.HeaderSize;
            while (segment.TryRead(offset, out _, out var line, out var next))
            {
                using var doc = JsonDocument.Parse(Encoding.UTF8.GetString(line));
                records.Add(doc.RootElement.Clone());
                offset = next;
            }
        }
        return records;
    }
}
