/*
 * Drives SilentAudioDevice by hand, without an engine: time moves only when a test passes Update a
 * later clock reading in seconds. The tests then ask which voices still play.
 */
using Brickfall.Runtime;

namespace Brickfall.Tests.Runtime.Audio;

public sealed class SilentAudioDeviceTests
{
    private static string Sound(string name) => Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "Sound", name);

    [Fact]
    public void VoicePlaysForExactlyTheClipsLengthOfClockTime()
    {
        var device = new SilentAudioDevice();
        var clip = device.LoadClip(Sound("game_lose.mp3"))!;
        device.Update(100.0); // the clock's first reading only sets the starting point
        var voice = device.Play(clip, 1f, loop: false);

        // One millisecond before the end the voice must still play, and at the end itself it must
        // be over.
        device.Update(100.0 + clip.LengthSeconds - 0.001);
        Assert.True(device.IsPlaying(voice));
        device.Update(100.0 + clip.LengthSeconds);
        Assert.False(device.IsPlaying(voice));
        Assert.Equal(0, device.ActiveVoices);
    }

    [Fact]
    public void LoopingVoicePlaysUntilStoppedAndOverlappingVoicesAreIndependent()
    {
        var device = new SilentAudioDevice();
        var click = device.LoadClip(Sound("btn_click.mp3"))!;
        device.Update(0);
        var loop = device.Play(click, 0.5f, loop: true);
        var once = device.Play(click, 1f, loop: false);
        var again = device.Play(click, 1f, loop: false);
        // Three plays of one clip must give three different voices, or stopping one could not
        // leave the others alone.
        Assert.Equal(3, new[] { loop, once, again }.Distinct().Count());

        // Ten seconds is far beyond the click's length, so both single plays are over and only the
        // loop goes on.
        device.Update(10);
        Assert.True(device.IsPlaying(loop));
        Assert.False(device.IsPlaying(once));
        Assert.False(device.IsPlaying(again));

        device.Stop(loop);
        Assert.False(device.IsPlaying(loop));
        Assert.False(device.IsAudible);
    }

    [Fact]
    public void UnreadableFileGivesNoClip()
    {
        Assert.Null(new SilentAudioDevice().LoadClip(Path.Combine(Path.GetTempPath(), "missing-sound.mp3")));
    }
}
