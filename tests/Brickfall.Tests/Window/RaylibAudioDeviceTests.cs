using Brickfall.Runtime;
using Brickfall.Tests.Support;
using Brickfall.Window;
using Xunit.Abstractions;

namespace Brickfall.Tests.Window;

/// <summary>
/// The native sound output, on whatever device this machine has: the paced null device CI sets up, a null device that
/// does not keep time (the game goes silent rather than spin a core on it), or none at all.
/// </summary>
public sealed class RaylibAudioDeviceTests(ITestOutputHelper output)
{
    private static string Sound(string name) => Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "Sound", name);

    [Fact]
    public void ClipsLoadWithTheirLengthAndVoicesPlayAndStop()
    {
        using var run = new TestRun();
        var warnings = new List<string>();
        void OnLog(LogLevel level, string message)
        {
            if (level == LogLevel.Warning) warnings.Add(message);
        }

        Debug.MessageLogged += OnLog;
        try
        {
            using var device = new RaylibAudioDevice();
            output.WriteLine(device.IsAudible ? "a sound device is present" : "no sound device");
            var click = device.LoadClip(Sound("btn_click.mp3"))!;
            var music = device.LoadClip(Sound("bgm.mp3"))!;
            Assert.InRange(click.LengthSeconds, 0.0, 0.1);
            Assert.InRange(music.LengthSeconds, 19.9, 20.1);

            var bgm = device.Play(music, 0.5f, loop: true);
            var first = device.Play(click, 1f, loop: false);
            var second = device.Play(click, 1f, loop: false);
            Assert.Equal(3, new[] { bgm, first, second }.Distinct().Count());
            device.Update(0);
            Assert.True(device.IsPlaying(bgm));
            // A null sound device consumes samples far faster than real time, so a short clip may already be over there.
            if (!device.IsAudible) Assert.True(device.IsPlaying(first) && device.IsPlaying(second), "the same short clip should overlap itself");

            device.Stop(bgm);
            device.Update(0.016);
            Assert.False(device.IsPlaying(bgm));
            var silentWarnings = warnings.Count(w => w is RaylibAudioDevice.NoDeviceWarning or RaylibAudioDevice.UnpacedDeviceWarning);
            Assert.Equal(device.IsAudible ? 0 : 1, silentWarnings);
        }
        finally
        {
            Debug.MessageLogged -= OnLog;
        }
    }
}
