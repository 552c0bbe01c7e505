using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Brickfall.Runtime;

/// <summary>Reads and writes the on-disk form: one compact JSON object whose values are all strings.</summary>
internal static class PrefsJson
{
    // Relaxed escaping keeps quotes as \" and non-ASCII text readable instead of \u0022 / \u00E9.
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    public static void Write(IBufferWriter<byte> output, IEnumerable<KeyValuePair<string, string>> entries)
    {
        using var writer = new Utf8JsonWriter(output, WriterOptions);
        writer.WriteStartObject();
        foreach (var (key, value) in entries)
        {
            writer.WriteString(key, value);
        }

        writer.WriteEndObject();
    }

    /// <summary>
    /// Parses a whole file. Returns false for anything that is not a complete JSON object.
    /// Non-string values (written by some other tool) are kept as their JSON text rather than dropped.
    /// </summary>
    public static bool TryParse(ReadOnlyMemory<byte> content, out List<KeyValuePair<string, string>> entries)
    {
        entries = [];
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (content.Span.StartsWith(bom))
        {
            content = content[bom.Length..];
        }

        try
        {
            using var document = JsonDocument.Parse(content);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return false;
            }

            foreach (var property in document.RootElement.EnumerateObject())
            {
                string value = property.Value.ValueKind == JsonValueKind.String
                    ? property.Value.GetString()!
                    : property.Value.GetRawText();
                entries.Add(new(property.Name, value));
            }

            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // InvalidOperationException: a name or value that is not valid UTF-8.
            entries = [];
            return false;
        }
    }
}
