/*
 * Checks the length that AudioFileDuration.TryRead gives for shipped MP3 files and for a WAV built
 * in memory, and the null it gives for input that is no sound. It is called both with a path and
 * with a file's bytes.
 */
using Brickfall.Runtime;

namespace Brickfall.Tests.Runtime.Audio;

public sealed class AudioFileDurationTests
{
    private static string Sound(string name) => Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "Sound", name);

    [Theory]
    [InlineData("btn_click.mp3", 0.04)]
    [InlineData("game_lose.mp3", 1.0)]
    [InlineData("bgm.mp3", 20.0)]
    public void ShippedMp3FilesHaveTheirPlayingLength(string file, double seconds)
    {
        var length = AudioFileDuration.TryRead(Sound(file));

        Assert.NotNull(length);
        Assert.InRange(length.Value, seconds - 0.06, seconds + 0.06);
    }

    [Fact]
    public void WavLengthComesFromTheFormatAndDataChunks()
    {
        // 22050 Hz stereo 16-bit: 4 bytes a frame; 33075 frames = 1.5 s. An odd-sized chunk before fmt tests the padding.
        var wav = new MemoryStream();
        var w = new BinaryWriter(wav);
        // The RIFF size is left at 0, so the length has to come from the chunks alone.
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        // The chunk declares 3 bytes but 4 follow, as RIFF pads to an even length; a reader that
        // skipped only 3 would miss "fmt ".
        w.Write("LIST"u8); w.Write(3); w.Write(new byte[4]);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)2); w.Write(22050); w.Write(22050 * 4); w.Write((short)4); w.Write((short)16);
        w.Write("data"u8); w.Write(33075 * 4); w.Write(new byte[33075 * 4]);

        Assert.Equal(1.5, AudioFileDuration.TryRead(wav.ToArray())!.Value, 6);
    }

    [Fact]
    public void FilesThatAreNotSoundAreRejected()
    {
        Assert.Null(AudioFileDuration.TryRead("no such file.mp3"));
        Assert.Null(AudioFileDuration.TryRead("not a sound file at all"u8.ToArray()));
    }
}
