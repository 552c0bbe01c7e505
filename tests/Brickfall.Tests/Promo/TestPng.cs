/*
 * Builds tiny valid PNG files in memory so that tests need no image files. Make fills the raw RGB
 * rows, compresses them and passes header, data and end marker to Chunk, which frames each with
 * its length and the checksum from Crc.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Brickfall.Tests.Promo;

/// <summary>Small solid-colour PNG files with a light band across the middle, for placeholder icons and pictures.</summary>
internal static class TestPng
{
    public static byte[] Make(int width, int height, byte r, byte g, byte b)
    {
        // A row is one filter byte, left at 0 for no filtering, followed by three bytes per pixel:
        // 8 × 8 takes 8 × 25 = 200 bytes.
        var raw = new byte[height * (1 + width * 3)];
        for (var y = 0; y < height; y++)
        {
            var row = y * (1 + width * 3);
            // At height 8 only row 4 is light; below 8 the integer division gives 0 and there is
            // no band.
            var band = Math.Abs(y - height / 2) < height / 8;
            for (var x = 0; x < width; x++)
            {
                var i = row + 1 + x * 3;
                raw[i] = band ? (byte)255 : r;
                raw[i + 1] = band ? (byte)255 : g;
                raw[i + 2] = band ? (byte)255 : b;
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits per channel and colour type 2, plain RGB; the three remaining bytes stay 0
        // for the standard compression, filtering and no interlacing.
        header[8] = 8;
        header[9] = 2;
        Chunk(png, "IHDR", header);
        using (var packed = new MemoryStream())
        {
            // The compressor must be disposed before ToArray, since it writes its last block and
            // checksum then; leaveOpen keeps the buffer usable.
            using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
            Chunk(png, "IDAT", packed.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>Writes one PNG chunk: its length, type, data and CRC.</summary>
    internal static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> n = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(n, data.Length);
        s.Write(n);
        // The checksum covers type and data together, while the length counts the data alone.
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(n, Crc(typed));
        s.Write(n);
    }

    /// <summary>
    /// Bitwise CRC-32 as PNG requires it: starts at all ones, uses the reflected polynomial and
    /// inverts the result.
    /// </summary>
    internal static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            c ^= b;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
