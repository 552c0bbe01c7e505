using System.Text;
using System.Text.Json;
using Brickfall.Phone.Analytics;

namespace Brickfall.Tests.Phone.Analytics;

/// <summary>Every whole record in an outbox folder, taken by the server or not, as (seq, id), read without changing a file.</summary>
internal static class OutboxFiles
{
    public static List<(long Seq, string Id)> ReadAll(string folder)
    {
        var records = new List<(long, string)>();
        if (!Directory.Exists(folder)) return records;
        foreach (var path in Directory.GetFiles(folder, "*" + OutboxSegment.Extension).Order())
        {
            using var segment = OutboxSegment.Open(path, 1);
            if (segment is null || segment.FirstSeq == 0) continue;
            var offset = OutboxSegment.HeaderSize;
            while (segment.TryRead(offset, out var seq, out var line, out var next))
            {
                using var doc = JsonDocument.Parse(Encoding.UTF8.GetString(line));
                records.Add((seq, doc.RootElement.GetProperty("id").GetString()!));
                offset = next;
            }
        }
        return records;
    }
}
