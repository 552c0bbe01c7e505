/*
 * Finds a picture's dimensions from header bytes alone, without decoding pixels, so PictureLoad
 * can build its Texture at once. TryReadSize picks the format by the leading bytes; for JPEG it
 * hands over to TryReadJpegFrame. The stream must be seekable and stand at its beginning.
 */
using System.Buffers.Binary;

namespace Brickfall.Platform;

/// <summary>Reads the size of a PNG or JPEG picture from the start of its file.</summary>
internal static class PictureHeader
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool TryReadSize(Stream stream, out int width, out int height)
    {
        width = height = 0;
        Span<byte> head = stackalloc byte[24];
        if (stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length) return false;
        if (head[..8].SequenceEqual(PngSignature))
        {
            // The 8-byte signature, a 4-byte chunk length and a 4-byte chunk type put the width at
            // offset 16.
            width = BinaryPrimitives.ReadInt32BigEndian(head[16..]);
            height = BinaryPrimitives.ReadInt32BigEndian(head[20..]);
            return width > 0 && height > 0;
        }
        if (head[0] != 0xFF || head[1] != 0xD8) return false;
        stream.Position = 2;
        return TryReadJpegFrame(stream, out width, out height);
    }

    // Walks the marker segments up to the first start-of-frame, which holds the size.
    private static bool TryReadJpegFrame(Stream stream, out int width, out int height)
    {
        width = height = 0;
        Span<byte> segment = stackalloc byte[9];
        while (true)
        {
            if (stream.ReadAtLeast(segment[..4], 4, throwOnEndOfStream: false) < 4 || segment[0] != 0xFF) return false;
            var marker = segment[1];
            var length = BinaryPrimitives.ReadUInt16BigEndian(segment[2..]);
            // The length counts its own two bytes; a smaller value would make the seek below go
            // backwards.
            if (length < 2) return false;
            if (IsStartOfFrame(marker))
            {
                if (stream.ReadAtLeast(segment[4..], 5, throwOnEndOfStream: false) < 5) return false;
                // Byte 4 is the sample precision; height comes before width.
                height = BinaryPrimitives.ReadUInt16BigEndian(segment[5..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(segment[7..]);
                return width > 0 && height > 0;
            }
            // With length 16, two bytes are already read, so 14 are skipped.
            stream.Seek(length - 2, SeekOrigin.Current);
        }
    }

    /// <summary>
    /// The three excluded markers lie in the range but carry no frame size.
    /// </summary>
    private static bool IsStartOfFrame(byte marker) =>
        marker is >= 0xC0 and <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC);
}
