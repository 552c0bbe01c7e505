/*
 * Works out playing time by walking the structure of a file's bytes. The path overload reads the
 * whole file and passes it to the span overload, which picks the wav or mp3 reader from the
 * leading signature. The wav reader divides the size of the data chunk by block size and sample
 * rate. The mp3 reader trusts the frame count announced in the first frame, or else adds up
 * samples header by header. Only read-only tables are shared, so calls need no order.
 */
using System.Buffers.Binary;

namespace Brickfall.Runtime;

/// <summary>Reads how long a sound file plays from its header (wav) or its frames (mp3), without decoding it.</summary>
public static class AudioFileDuration
{
    /// <summary>
    /// Bitrates in kbit/s, indexed by the header's four-bit field. Index 0 is only a placeholder
    /// and 15 has no entry, because TryParseHeader rejects both before the lookup.
    /// </summary>
    private static readonly int[] Mpeg1Layer1 = [0, 32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448];
    private static readonly int[] Mpeg1Layer2 = [0, 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384];
    private static readonly int[] Mpeg1Layer3 = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320];
    private static readonly int[] Mpeg2Layer1 = [0, 32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256];
    private static readonly int[] Mpeg2Layer23 = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160];
    private static readonly int[] Mpeg1Rates = [44100, 48000, 32000];

    /// <summary>Seconds of sound in the file, or null when it is missing or not a wav or mp3 file this reader understands.</summary>
    public static double? TryRead(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Missing, locked or forbidden files count as unknown length; other exceptions still
            // reach the caller.
            return null;
        }

        return TryRead(data);
    }

    /// <summary>Seconds of sound in the file's bytes (wav or mp3), or null.</summary>
    public static double? TryRead(ReadOnlySpan<byte> data)
    {
        if (data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            return ReadWav(data);
        }

        // Anything without a wav signature is scanned as mp3, which gives null when no frame
        // header turns up.
        return ReadMp3(data);
    }

    /// <summary>
    /// Walks the chunks after the 12-byte RIFF header. The format chunk must come before the data
    /// chunk, or the result is null.
    /// </summary>
    private static double? ReadWav(ReadOnlySpan<byte> data)
    {
        int blockAlign = 0, sampleRate = 0;
        var pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            var body = pos + 8;
            if (id.SequenceEqual("fmt "u8) && body + 16 <= data.Length)
            {
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(body + 4, 4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 12, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (sampleRate <= 0 || blockAlign <= 0) return null;
                // Streamed writers leave the size unset; the data then runs to the end of the file.
                var bytes = Math.Min(size, (uint)(data.Length - body));
                // The integer division drops an incomplete last block. For example, 176400 bytes
                // in 4-byte blocks at 44100 Hz make 44100 blocks, so 1 second.
                return bytes / blockAlign / (double)sampleRate;
            }

            // Chunks are padded to an even size: one of 5 bytes moves the position by 6.
            pos = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
        }

        return null;
    }

    private static double? ReadMp3(ReadOnlySpan<byte> data)
    {
        var pos = SkipId3v2(data);
        long samples = 0;
        var sampleRate = 0;
        var frames = 0;
        while (pos + 4 <= data.Length)
        {
            if (!TryParseHeader(data[pos..], out var frame))
            {
                // After at least one frame, a trailing ID3v1 tag ends the scan. Other bytes that
                // start no header are stepped over singly until the next frame is found.
                if (frames > 0 && data[pos..].StartsWith("TAG"u8)) break;
                pos++;
                continue;
            }

            if (frames == 0)
            {
                sampleRate = frame.SampleRate;
                if (ReadVbrFrameCount(data[pos..], frame) is { } total)
                {
                    // With 1000 frames of 1152 samples and a trim of 1728, 1150272 samples remain,
                    // about 26.08 s at 44100 Hz.
                    var played = total * frame.SamplesPerFrame - ReadGaplessTrim(data[pos..], frame);
                    return Math.Max(0, played) / (double)frame.SampleRate;
                }

                // An info frame without a count carries no sound, so its samples are left out, but
                // it is counted so that the next frame is not treated as the first.
                if (IsVbrInfoFrame(data[pos..], frame))
                {
                    pos += frame.Length;
                    frames++;
                    continue;
                }
            }

            samples += frame.SamplesPerFrame;
            frames++;
            pos += frame.Length;
        }

        return sampleRate == 0 ? null : samples / (double)sampleRate;
    }

    /// <summary>The length in bytes of the mp3 frame whose header starts <paramref name="header"/>, or null when none starts there.</summary>
    internal static int? Mp3FrameLength(ReadOnlySpan<byte> header) => header.Length >= 4 && TryParseHeader(header, out var frame) ? frame.Length : null;

    internal static int SkipId3v2(ReadOnlySpan<byte> data)
    {
        if (data.Length < 10 || !data[..3].SequenceEqual("ID3"u8)) return 0;
        // Each size byte carries seven bits, so 0, 0, 2, 1 means 2 * 128 + 1 = 257, and the audio
        // starts at 267 without a footer.
        var size = (data[6] & 0x7F) << 21 | (data[7] & 0x7F) << 14 | (data[8] & 0x7F) << 7 | (data[9] & 0x7F);
        var footer = (data[5] & 0x10) != 0 ? 10 : 0;
        return Math.Min(data.Length, 10 + size + footer);
    }

    /// <summary>
    /// Needs at least four bytes in the span; both callers check this first.
    /// </summary>
    private static bool TryParseHeader(ReadOnlySpan<byte> h, out Mp3Frame frame)
    {
        frame = default;
        if (h[0] != 0xFF || (h[1] & 0xE0) != 0xE0) return false;
        var version = (h[1] >> 3) & 3; // 0: MPEG 2.5, 2: MPEG 2, 3: MPEG 1
        var layer = 4 - ((h[1] >> 1) & 3); // 1, 2 or 3 (4 is reserved)
        var bitrateIndex = h[2] >> 4;
        var rateIndex = (h[2] >> 2) & 3;
        if (version == 1 || layer == 4 || bitrateIndex is 0 or 15 || rateIndex == 3) return false;

        var mpeg1 = version == 3;
        var table = (mpeg1, layer) switch
        {
            (true, 1) => Mpeg1Layer1,
            (true, 2) => Mpeg1Layer2,
            (true, _) => Mpeg1Layer3,
            (false, 1) => Mpeg2Layer1,
            _ => Mpeg2Layer23,
        };
        var bitrate = table[bitrateIndex] * 1000;
        // MPEG 2 halves the base rate and MPEG 2.5 quarters it: 44100 becomes 22050 or 11025.
        var sampleRate = Mpeg1Rates[rateIndex] >> (version == 3 ? 0 : version == 2 ? 1 : 2);
        var padding = (h[2] >> 1) & 1;
        // Layer 1 pads in 4-byte slots, the others in single bytes. MPEG 1 layer 3 at 128 kbit/s
        // and 44100 Hz gives 417 bytes, or 418 padded.
        var length = layer switch
        {
            1 => (12 * bitrate / sampleRate + padding) * 4,
            2 => 144 * bitrate / sampleRate + padding,
            _ => (mpeg1 ? 144 : 72) * bitrate / sampleRate + padding,
        };
        var samplesPerFrame = layer == 1 ? 384 : layer == 3 && !mpeg1 ? 576 : 1152;
        var mono = (h[3] >> 6) == 3;
        var sideInfo = mpeg1 ? (mono ? 17 : 32) : (mono ? 9 : 17);
        frame = new Mp3Frame(length, sampleRate, samplesPerFrame, 4 + sideInfo);
        // A longer length than the header guarantees that the scan moves forward.
        return length > 4;
    }

    /// <summary>The frame count a Xing, Info or VBRI frame announces, if it announces one.</summary>
    private static long? ReadVbrFrameCount(ReadOnlySpan<byte> f, Mp3Frame frame)
    {
        var x = frame.XingOffset;
        if (IsXing(f, x) && x + 12 <= f.Length && (BinaryPrimitives.ReadUInt32BigEndian(f.Slice(x + 4, 4)) & 1) != 0)
        {
            return BinaryPrimitives.ReadUInt32BigEndian(f.Slice(x + 8, 4));
        }

        // The VBRI mark sits at a fixed offset, whatever the channel mode, unlike Xing.
        const int vbri = 36;
        if (f.Length >= vbri + 18 && f.Slice(vbri, 4).SequenceEqual("VBRI"u8))
        {
            return BinaryPrimitives.ReadUInt32BigEndian(f.Slice(vbri + 14, 4));
        }

        return null;
    }

    /// <summary>
    /// Samples the encoder added before and after the sound (its start-up delay and the padding of the last frame), as the
    /// LAME extension of a Xing or Info frame records them; 0 without one.
    /// </summary>
    private static long ReadGaplessTrim(ReadOnlySpan<byte> f, Mp3Frame frame)
    {
        var x = frame.XingOffset;
        if (!IsXing(f, x) || x + 8 > f.Length) return 0;
        var flags = BinaryPrimitives.ReadUInt32BigEndian(f.Slice(x + 4, 4));
        // The flags tell which optional fields precede the encoder tag; with all four set it
        // starts 120 bytes after the Xing mark.
        var tag = x + 8 + ((flags & 1) != 0 ? 4 : 0) + ((flags & 2) != 0 ? 4 : 0) + ((flags & 4) != 0 ? 100 : 0) + ((flags & 8) != 0 ? 4 : 0);
        if (tag + 24 > f.Length || !f.Slice(tag, 4).SequenceEqual("LAME"u8) && !f.Slice(tag, 4).SequenceEqual("Lavc"u8)) return 0;
        // Two 12-bit numbers share three bytes: 0x24, 0x04, 0x80 give a delay of 576 and a padding
        // of 1152.
        var delay = f[tag + 21] << 4 | f[tag + 22] >> 4;
        var padding = (f[tag + 22] & 0x0F) << 8 | f[tag + 23];
        return delay + padding;
    }

    private static bool IsVbrInfoFrame(ReadOnlySpan<byte> f, Mp3Frame frame) => IsXing(f, frame.XingOffset);

    private static bool IsXing(ReadOnlySpan<byte> f, int x) =>
        x + 4 <= f.Length && (f.Slice(x, 4).SequenceEqual("Xing"u8) || f.Slice(x, 4).SequenceEqual("Info"u8));

    /// <summary>
    /// XingOffset counts from the frame's first byte, so it includes the four header bytes: 36 for
    /// MPEG 1 stereo.
    /// </summary>
    private readonly record struct Mp3Frame(int Length, int SampleRate, int SamplesPerFrame, int XingOffset);
}
