/*
 * Checks that PictureFile and SoundFile accept whole media files and refuse cut, damaged,
 * oversized or foreign data. Refusal returns null when the bytes pass and otherwise a reason,
 * which the tests put in their failure message. The samples are built in memory: a small PNG is
 * the base that other cases cut, alter or reassemble, beside a hand-written JPEG and a generated
 * WAV. The data methods pair each sample with a name and the expected answer.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Brickfall.Runtime;
using Brickfall.Tests.Promo;

namespace Brickfall.Tests.Runtime.Media;

public sealed class MediaCheckTests
{
    private static readonly byte[] Png = TestPng.Make(20, 10, 10, 200, 30);

    // The structure of a baseline JPEG: start, a frame header with the size, a scan header, scan data, end.
    private static readonly byte[] Jpeg =
    [
        0xFF, 0xD8,
        0xFF, 0xE0, 0x00, 0x06, (byte)'J', (byte)'F', (byte)'I', (byte)'F',
        0xFF, 0xC0, 0x00, 0x0B, 0x08, 0x00, 0x10, 0x00, 0x20, 0x01, 0x01, 0x11, 0x00,
        0xFF, 0xDA, 0x00, 0x08, 0x01, 0x01, 0x00, 0x00, 0x3F, 0x00,
        0x12, 0x34, 0xFF, 0x00, 0x56,
        0xFF, 0xD9,
    ];

    /// <summary>
    /// Builds silent 16-bit mono at 8000 Hz: two bytes a sample, hence 16000 bytes a second. The
    /// RIFF size leaves out its own first 8 bytes, so it is 36 header bytes plus the data.
    /// </summary>
    private static byte[] Wav(int samples)
    {
        var data = new byte[samples * 2];
        using var s = new MemoryStream();
        void U32(uint v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteUInt32LittleEndian(b, v); s.Write(b); }
        void U16(ushort v) { Span<byte> b = stackalloc byte[2]; BinaryPrimitives.WriteUInt16LittleEndian(b, v); s.Write(b); }
        s.Write("RIFF"u8); U32((uint)(36 + data.Length)); s.Write("WAVE"u8);
        s.Write("fmt "u8); U32(16); U16(1); U16(1); U32(8000); U32(16000); U16(2); U16(16);
        s.Write("data"u8); U32((uint)data.Length); s.Write(data);
        return s.ToArray();
    }

    /// <summary>A PNG whose header says 4×4 but whose picture data inflates to far more: a decompression bomb.</summary>
    private static byte[] PngBomb()
    {
        var png = Png.ToArray();
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(new byte[4 * 1024 * 1024]);
        // The first 33 bytes are the 8-byte signature and the 25-byte IHDR chunk, with width at
        // 16, height at 20 and checksum at 29.
        var header = png[..33];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(16), 4);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(20), 4);
        // The checksum covers the chunk's type and data, 17 bytes from offset 12. It is recomputed
        // so that the changed size does not get the file refused for a bad checksum instead of its
        // inflated data.
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(29), TestPng.Crc(header.AsSpan(12, 17)));
        using var s = new MemoryStream();
        s.Write(header);
        TestPng.Chunk(s, "IDAT", packed.ToArray());
        TestPng.Chunk(s, "IEND", []);
        return s.ToArray();
    }

    /// <summary>The picture with its data spread over <paramref name="parts"/> IDAT chunks, the last <paramref name="dropped"/> of them left out.</summary>
    private static byte[] SplitData(int parts, int dropped = 0)
    {
        var header = Png[..33];
        // Relies on the first IDAT chunk following the header directly: length at 33, type at 37,
        // data from 41.
        var dataLength = BinaryPrimitives.ReadInt32BigEndian(Png.AsSpan(33));
        var data = Png.AsSpan(41, dataLength).ToArray();
        using var s = new MemoryStream();
        s.Write(header);
        // Rounded up so that the parts cover all the data: 10 bytes in 3 parts give 4, 4 and 2,
        // with Math.Min stopping the last at the end.
        var size = (data.Length + parts - 1) / parts;
        for (var i = 0; i < parts - dropped; i++) TestPng.Chunk(s, "IDAT", data[Math.Min(i * size, data.Length)..Math.Min((i + 1) * size, data.Length)]);
        TestPng.Chunk(s, "IEND", []);
        return s.ToArray();
    }

    public static TheoryData<string, byte[], bool> Pictures()
    {
        var damaged = Png.ToArray();
        // Flips the last letter of the chunk type at 37 to 40, so the type is no longer IDAT and
        // the stored checksum no longer matches.
        damaged[40] ^= 0xFF;
        return new()
        {
            { "whole png", Png, true },
            { "whole jpeg", Jpeg, true },
            { "png cut short", Png[..(Png.Length - 12)], false },
            { "png cut inside its data", Png[..(Png.Length / 2)], false },
            { "png with a damaged chunk", damaged, false },
            { "png bomb", PngBomb(), false },
            { "png with its data in three chunks", SplitData(3), true },
            { "png with the last of three data chunks missing", SplitData(3, dropped: 1), false },
            { "jpeg cut short", Jpeg[..^2], false },
            { "html", "<!doctype html><title>Log in</title>"u8.ToArray(), false },
            { "empty", [], false },
            { "wav", Wav(100), false },
        };
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Only_whole_png_and_jpeg_pictures_pass(string what, byte[] bytes, bool passes)
    {
        // Twice, after a bomb: the pooled buffers a check leaves behind must not change the next one's answer.
        Assert.NotNull(PictureFile.Refusal(PngBomb()));
        for (var i = 0; i < 2; i++)
        {
            var refusal = PictureFile.Refusal(bytes);
            // "is" binds tighter than "==", so this compares passes with (refusal is null).
            Assert.True(passes == refusal is null, $"{what}: {refusal ?? "passed"}");
        }
    }

    public static TheoryData<string, byte[], bool> Sounds()
    {
        // Has 800 bytes of sound; the cut version loses the last 10 while its header still
        // announces them all.
        var wav = Wav(400);
        return new()
        {
            { "whole wav", wav, true },
            { "wav cut short", wav[..(wav.Length - 10)], false },
            { "png", Png, false },
            { "html", "<html></html>"u8.ToArray(), false },
            { "empty", [], false },
        };
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Only_whole_sounds_pass(string what, byte[] bytes, bool passes)
    {
        var refusal = SoundFile.Refusal(bytes);
        Assert.True(passes == refusal is null, $"{what}: {refusal ?? "passed"}");
    }
}
