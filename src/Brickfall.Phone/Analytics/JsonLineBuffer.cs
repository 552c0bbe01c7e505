using System.Buffers.Text;
using System.Globalization;
using System.Text;

namespace Brickfall.Phone.Analytics;

/// <summary>
/// A minimal JSON writer into one reused byte buffer, for event lines: a report is on the frame thread's budget and a
/// general-purpose writer costs several times more. Strings are escaped as JSON requires ('"', '\', control
/// characters and unpaired surrogates); other text is written as UTF-8. The buffer grows when a line needs it.
/// </summary>
internal sealed class JsonLineBuffer
{
    private static readonly byte[] Hex = "0123456789abcdef"u8.ToArray();

    private byte[] _bytes = new byte[1024];
    private int _length;

    public ReadOnlySpan<byte> Written => _bytes.AsSpan(0, _length);

    public void Clear() => _length = 0;

    public void Raw(ReadOnlySpan<byte> bytes)
    {
        Room(bytes.Length);
        bytes.CopyTo(_bytes.AsSpan(_length));
        _length += bytes.Length;
    }

    public void Byte(byte b)
    {
        Room(1);
        _bytes[_length++] = b;
    }

    /// <summary>A string value, quoted and escaped.</summary>
    public void String(ReadOnlySpan<char> text)
    {
        Room(text.Length + 2);
        _bytes[_length++] = (byte)'"';
        var plain = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c >= 0x20 && c < 0x7F && c != '"' && c != '\\') continue;
            Ascii(text[plain..i]);
            i = Special(text, i);
            plain = i + 1;
        }
        Ascii(text[plain..]);
        Byte((byte)'"');
    }

    public void Long(long value)
    {
        Room(20);
        Utf8Formatter.TryFormat(value, _bytes.AsSpan(_length), out var n);
        _length += n;
    }

    /// <summary>A finite number as its shortest round-trip text; JSON has no NaN or infinity, so those are null.</summary>
    public void Double(double value)
    {
        if (!double.IsFinite(value))
        {
            Raw("null"u8);
            return;
        }
        Room(32);
        value.TryFormat(_bytes.AsSpan(_length), out var n, "R", CultureInfo.InvariantCulture);
        _length += n;
    }

    public void Guid(Guid value)
    {
        Room(38);
        _bytes[_length++] = (byte)'"';
        value.TryFormat(_bytes.AsSpan(_length), out var n, "D");
        _length += n;
        _bytes[_length++] = (byte)'"';
    }

    // Text known to be printable ASCII without quotes or backslashes.
    private void Ascii(ReadOnlySpan<char> text)
    {
        Room(text.Length);
        var into = _bytes.AsSpan(_length, text.Length);
        for (var i = 0; i < text.Length; i++) into[i] = (byte)text[i];
        _length += text.Length;
    }

    // Writes the character at i (with its pair, for a surrogate pair) and returns the index of its last char.
    private int Special(ReadOnlySpan<char> text, int i)
    {
        var c = text[i];
        switch (c)
        {
            case '"': Raw("\\\""u8); return i;
            case '\\': Raw("\\\\"u8); return i;
            case '\n': Raw("\\n"u8); return i;
            case '\r': Raw("\\r"u8); return i;
            case '\t': Raw("\\t"u8); return i;
        }
        if (c < 0x20 || c == 0x7F)
        {
            Unicode(c);
            return i;
        }
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            Room(4);
            _length += Encoding.UTF8.GetBytes(text.Slice(i, 2), _bytes.AsSpan(_length));
            return i + 1;
        }
        if (char.IsSurrogate(c))
        {
            Unicode('\uFFFD');
            return i;
        }
        Room(3);
        _length += Encoding.UTF8.GetBytes(text.Slice(i, 1), _bytes.AsSpan(_length));
        return i;
    }

    private void Unicode(char c)
    {
        Raw("\\u"u8);
        Room(4);
        _bytes[_length++] = Hex[(c >> 12) & 0xF];
        _bytes[_length++] = Hex[(c >> 8) & 0xF];
        _bytes[_length++] = Hex[(c >> 4) & 0xF];
        _bytes[_length++] = Hex[c & 0xF];
    }

    private void Room(int more)
    {
        if (_length + more <= _bytes.Length) return;
        Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, _length + more));
    }
}
