using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;

namespace Brickfall.Runtime;

/// <summary>
/// Tells whether bytes are a whole PNG or JPEG picture, before they are kept as one: a captive portal's HTML page, an
/// empty answer or a transfer cut short must never sit in the cache under a picture's name.
/// </summary>
public static class PictureFile
{
    /// <summary>Pictures wider or taller than this are refused; no picture of ours comes near it.</summary>
    public const int MaxSide = 8192;

    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Why <paramref name="data"/> is not a whole PNG or JPEG picture, or null when it is one.</summary>
    public static string? Refusal(ReadOnlySpan<byte> data)
    {
        if (data.Length == 0) return "the body is empty";
        if (data.StartsWith(PngSignature)) return PngRefusal(data);
        if (data.Length >= 2 && data[0] == 0xFF && data[1] == 0xD8) return JpegRefusal(data);
        return "not a PNG or JPEG picture";
    }

    /// <summary>Why the file at <paramref name="path"/> is not a whole picture, or null when it is one.</summary>
    public static string? FileRefusal(string path) => MediaFile.Refusal(path, Refusal);

    private static string? PngRefusal(ReadOnlySpan<byte> data)
    {
        var pos = PngSignature.Length;
        var first = true;
        long expected = 0;
        // The picture data of all IDAT chunks, gathered in one pooled buffer: the chunks still to come fit in what is
        // left of the file, so it never grows (a growing MemoryStream made twice the data in garbage per picture).
        byte[]? compressed = null;
        var compressedLength = 0;
        try
        {
            while (true)
            {
                if (pos + 12 > data.Length) return "the PNG ends before its last chunk";
                var length = BinaryPrimitives.ReadUInt32BigEndian(data[pos..]);
                if (length > data.Length - pos - 12) return "the PNG ends inside a chunk";
                var typed = data.Slice(pos + 4, 4 + (int)length);
                var type = typed[..4];
                var body = typed[4..];
                if (BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + (int)length)..]) != Crc32.Of(typed)) return "a PNG chunk is damaged";
                pos += 12 + (int)length;
                if (first)
                {
                    if (!type.SequenceEqual("IHDR"u8) || body.Length != 13) return "the PNG does not start with its header";
                    if (RawSize(body) is not { } size) return "the PNG header is not one this game can show";
                    expected = size;
                    first = false;
                }
                else if (type.SequenceEqual("IDAT"u8))
                {
                    compressed ??= ArrayPool<byte>.Shared.Rent(data.Length - pos + body.Length);
                    body.CopyTo(compressed.AsSpan(compressedLength));
                    compressedLength += body.Length;
                }
                else if (type.SequenceEqual("IEND"u8))
                {
                    return compressedLength == 0 ? "the PNG has no picture data" : InflateRefusal(compressed!, compressedLength, expected);
                }
            }
        }
        finally
        {
            if (compressed is not null) ArrayPool<byte>.Shared.Return(compressed);
        }
    }

    // The picture data must inflate to exactly the rows the header promises; reading stops one byte past them, so a
    // compressed bomb costs no more than the picture would.
    private static string? InflateRefusal(byte[] compressed, int length, long expected)
    {
        var chunk = ArrayPool<byte>.Shared.Rent(16 * 1024);
        try
        {
            using var inflate = new ZLibStream(new MemoryStream(compressed, 0, length, writable: false), CompressionMode.Decompress);
            long total = 0;
            int read;
            while ((read = inflate.Read(chunk)) > 0)
            {
                total += read;
                if (total > expected) return "the PNG holds more picture data than its size";
            }
            return total == expected ? null : "the PNG's picture data is cut short";
        }
        catch (InvalidDataException)
        {
            return "the PNG's picture data does not inflate";
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
    }

    /// <summary>The bytes of filtered rows the header describes (all seven passes when interlaced), or null.</summary>
    private static long? RawSize(ReadOnlySpan<byte> header)
    {
        var width = BinaryPrimitives.ReadInt32BigEndian(header);
        var height = BinaryPrimitives.ReadInt32BigEndian(header[4..]);
        int depth = header[8], colour = header[9], interlace = header[12];
        if (width is <= 0 or > MaxSide || height is <= 0 or > MaxSide || interlace > 1) return null;
        int? channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => null };
        if (channels is null || depth is not (1 or 2 or 4 or 8 or 16)) return null;
        var bits = channels.Value * depth;
        long Rows(int w, int h) => w == 0 || h == 0 ? 0 : (long)h * (1 + ((long)w * bits + 7) / 8);
        if (interlace == 0) return Rows(width, height);
        ReadOnlySpan<int> passes = [0, 0, 8, 8, 4, 0, 8, 8, 0, 4, 4, 8, 2, 0, 4, 4, 0, 2, 2, 4, 1, 0, 2, 2, 0, 1, 1, 2];
        long total = 0;
        for (var p = 0; p < passes.Length; p += 4)
            total += Rows((width - passes[p] + passes[p + 2] - 1) / passes[p + 2], (height - passes[p + 1] + passes[p + 3] - 1) / passes[p + 3]);
        return total;
    }

    // Marker segments up to the start of the scan must hold a frame with a size; the scan must run to the end marker.
    private static string? JpegRefusal(ReadOnlySpan<byte> data)
    {
        var pos = 2;
        var sized = false;
        while (true)
        {
            if (pos + 4 > data.Length || data[pos] != 0xFF) return "the JPEG ends or breaks before its picture data";
            var marker = data[pos + 1];
            if (marker == 0xFF) { pos++; continue; }
            var length = BinaryPrimitives.ReadUInt16BigEndian(data[(pos + 2)..]);
            if (length < 2 || pos + 2 + length > data.Length) return "the JPEG ends inside a segment";
            if (marker is >= 0xC0 and <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC))
            {
                if (length < 7) return "the JPEG frame header is too short";
                var height = BinaryPrimitives.ReadUInt16BigEndian(data[(pos + 5)..]);
                var width = BinaryPrimitives.ReadUInt16BigEndian(data[(pos + 7)..]);
                if (width is 0 or > MaxSide || height is 0 or > MaxSide) return "the JPEG size is not one this game can show";
                sized = true;
            }
            pos += 2 + length;
            if (marker != 0xDA) continue;
            if (!sized) return "the JPEG has no frame header";
            return data.Length - pos >= 2 && data[^2] == 0xFF && data[^1] == 0xD9 ? null : "the JPEG is cut short";
        }
    }
}
