using System.Buffers.Binary;

namespace Brickfall.Runtime;

/// <summary>
/// Tells whether bytes are a whole sound file of the formats the game plays (wav, mp3) before they are kept as one.
/// </summary>
public static class SoundFile
{
    /// <summary>Why <paramref name="data"/> is not a whole wav or mp3 file, or null when it is one.</summary>
    public static string? Refusal(ReadOnlySpan<byte> data)
    {
        if (data.Length == 0) return "the body is empty";
        if (data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8)) return WavRefusal(data);
        if (Mp3RunsToTheEnd(data)) return null;
        return "not a wav or mp3 sound";
    }

    /// <summary>Why the file at <paramref name="path"/> is not a whole sound, or null when it is one.</summary>
    public static string? FileRefusal(string path) => MediaFile.Refusal(path, Refusal);

    private static string? WavRefusal(ReadOnlySpan<byte> data)
    {
        var riff = BinaryPrimitives.ReadUInt32LittleEndian(data[4..]);
        if (riff < 4 || riff > data.Length - 8) return "the wav file is cut short";
        var format = false;
        var pos = 12;
        while (pos + 8 <= data.Length)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data[(pos + 4)..]);
            if (size > data.Length - pos - 8) return "the wav file ends inside a chunk";
            if (data.Slice(pos, 4).SequenceEqual("fmt "u8)) format = size >= 16;
            else if (data.Slice(pos, 4).SequenceEqual("data"u8)) return format ? null : "the wav file has no format before its samples";
            pos += 8 + (int)size + (int)(size & 1);
        }
        return "the wav file has no samples";
    }

    // Frames chain from the first to the last byte (an ID3v1 tag may close the file): a transfer cut short ends inside
    // a frame.
    private static bool Mp3RunsToTheEnd(ReadOnlySpan<byte> data)
    {
        var pos = AudioFileDuration.SkipId3v2(data);
        var frames = 0;
        while (pos + 4 <= data.Length)
        {
            if (frames > 0 && data.Length - pos == 128 && data[pos..].StartsWith("TAG"u8)) return true;
            if (AudioFileDuration.Mp3FrameLength(data[pos..]) is not { } length) return false;
            pos += length;
            frames++;
        }
        return frames > 0 && pos == data.Length;
    }
}
