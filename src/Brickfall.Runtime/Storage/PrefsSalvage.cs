using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Brickfall.Runtime;

/// <summary>
/// What could be read from a damaged preferences file: the intact records, the damaged ones (as the text that
/// stood there, with the reason), keys that appeared twice, and whether the file was one whole JSON object.
/// </summary>
internal sealed record PrefsSalvage(
    List<KeyValuePair<string, string>> Entries,
    List<(string Key, string Text, string Reason)> Damaged,
    List<string> Duplicates,
    bool Whole,
    int InvalidBytes)
{
    /// <summary>
    /// Reads record by record. Bytes that are not UTF-8 are read as blanks, so damage between records costs nothing
    /// and damage inside a record costs only that record; a lone surrogate escape damages only its record; a file cut
    /// short or broken in its structure keeps every record before the break.
    /// </summary>
    public static PrefsSalvage Read(ReadOnlySpan<byte> content)
    {
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (content.StartsWith(bom)) content = content[bom.Length..];

        var (clean, badBytes) = BlankInvalidUtf8(content);
        var salvage = new PrefsSalvage([], [], [], Whole: false, badBytes.Count);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(clean, new JsonReaderOptions { AllowTrailingCommas = false });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return salvage;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var nameStart = (int)reader.TokenStartIndex;
                var nameEnd = nameStart + reader.ValueSpan.Length + 2;
                string? name = TryGetString(ref reader);
                reader.Read();
                var valueStart = (int)reader.TokenStartIndex;
                string? value = null;
                if (reader.TokenType == JsonTokenType.String) value = TryGetString(ref reader);
                else if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
                var valueEnd = (int)reader.BytesConsumed;
                var raw = Encoding.UTF8.GetString(content[valueStart..valueEnd]);
                if (reader.TokenType != JsonTokenType.String) value = raw;

                string? reason = null;
                if (name is null || Overlaps(badBytes, nameStart, nameEnd)) reason = "its name is not valid text";
                else if (value is null) reason = "its value holds an escape that is not valid text";
                else if (Overlaps(badBytes, valueStart, valueEnd)) reason = "its value holds bytes that are not UTF-8";

                if (reason is not null)
                {
                    var shownName = name is not null && !Overlaps(badBytes, nameStart, nameEnd)
                        ? name
                        : Encoding.UTF8.GetString(content[nameStart..nameEnd]).Trim('"');
                    var text = reader.TokenType == JsonTokenType.String ? Unescape(raw[1..^1]) : raw;
                    salvage.Damaged.Add((shownName, text, reason));
                    continue;
                }
                if (!seen.Add(name!))
                {
                    salvage.Duplicates.Add(name!);
                    salvage.Entries.RemoveAll(e => e.Key == name);
                }
                salvage.Entries.Add(new(name!, value!));
            }

            if (reader.TokenType != JsonTokenType.EndObject || reader.Read()) return salvage;
            return salvage with { Whole = true };
        }
        catch (JsonException)
        {
            return salvage;
        }
    }

    /// <summary>A JSON string's text with its escapes undone, except that a surrogate escape without its pair stays as written.</summary>
    private static string Unescape(string raw)
    {
        var text = new StringBuilder(raw.Length);
        for (var i = 0; i < raw.Length; i++)
        {
            var c = raw[i];
            if (c != '\\' || i + 1 >= raw.Length)
            {
                text.Append(c);
                continue;
            }

            var e = raw[++i];
            switch (e)
            {
                case 'n': text.Append('\n'); break;
                case 'r': text.Append('\r'); break;
                case 't': text.Append('\t'); break;
                case 'b': text.Append('\b'); break;
                case 'f': text.Append('\f'); break;
                case 'u' when i + 4 < raw.Length && ushort.TryParse(raw.AsSpan(i + 1, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var unit):
                    var ch = (char)unit;
                    var paired = char.IsHighSurrogate(ch) && i + 10 < raw.Length && raw[i + 5] == '\\' && raw[i + 6] == 'u'
                        && ushort.TryParse(raw.AsSpan(i + 7, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var low)
                        && char.IsLowSurrogate((char)low);
                    if (paired)
                    {
                        text.Append(ch).Append((char)ushort.Parse(raw.AsSpan(i + 7, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture));
                        i += 10;
                    }
                    else if (char.IsSurrogate(ch))
                    {
                        text.Append(raw, i - 1, 6);
                        i += 4;
                    }
                    else
                    {
                        text.Append(ch);
                        i += 4;
                    }
                    break;
                default: text.Append(e); break;
            }
        }
        return text.ToString();
    }

    private static string? TryGetString(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static bool Overlaps(List<int> positions, int start, int end)
    {
        foreach (var p in positions)
            if (p >= start && p < end) return true;
        return false;
    }

    private static (byte[] Clean, List<int> BadBytes) BlankInvalidUtf8(ReadOnlySpan<byte> content)
    {
        var clean = content.ToArray();
        var bad = new List<int>();
        var at = 0;
        while (at < clean.Length)
        {
            var status = Rune.DecodeFromUtf8(clean.AsSpan(at), out _, out var consumed);
            if (status == OperationStatus.Done)
            {
                at += consumed;
                continue;
            }

            for (var i = 0; i < Math.Max(1, consumed); i++)
            {
                clean[at + i] = (byte)' ';
                bad.Add(at + i);
            }
            at += Math.Max(1, consumed);
        }
        return (clean, bad);
    }
}
