/*
 * Checks how long an AudioSource holds on to its one-shot sounds, with a SilentAudioDevice as
 * output and TestEngine frames to move time on. The first test plays a short clip again and again
 * and bounds what is still held; the second keeps a long clip sounding and measures what further
 * PlayOneShot calls allocate.
 */
using Brickfall.Runtime;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Runtime.Audio;

public sealed class AudioSourceTests
{
    private static string Sound(string name) => Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "Sound", name);

    [Fact]
    public void FinishedOneShotsAreDroppedWithoutAnyoneAskingIsPlaying()
    {
        using var test = new TestEngine();
        var device = new SilentAudioDevice();
        test.Engine.AudioDevice = device;
        var clip = device.LoadClip(Sound("btn_click.mp3"))!;
        var source = new GameObject("speaker").AddComponent<AudioSource>();

        // A sound every few frames for a long session, the way the game's speakers are used.
        for (var i = 0; i < 3000; i++)
        {
            source.PlayOneShot(clip);
            test.Frames(3);
        }

        // The clips that can overlap when one starts every 0.05 s, plus one for the edges. A 0.04
        // s clip gives ceil(0.8) + 1 = 2, against 3000 played.
        var overlapping = (int)Math.Ceiling(clip.LengthSeconds / (3.0 / 60.0)) + 1;
        Assert.InRange(source.HeldOneShots, 1, overlapping);
        Assert.True(device.ActiveVoices <= overlapping);
    }

    [Fact]
    public void OneShotsStillSoundingAreKeptAndPlayingOneAllocatesNothingOnceWarm()
    {
        using var test = new TestEngine();
        var device = new SilentAudioDevice();
        test.Engine.AudioDevice = device;
        var click = device.LoadClip(Sound("btn_click.mp3"))!;
        var music = device.LoadClip(Sound("bgm.mp3"))!;
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        // The hundred rounds of ten frames below take about 16.7 s, so this clip outlasts them.
        source.PlayOneShot(music);
        for (var i = 0; i < 50; i++)
        {
            source.PlayOneShot(click);
            test.Frames(10);
        }

        long allocated = 0;
        for (var i = 0; i < 50; i++)
        {
            // Only PlayOneShot lies between the two readings, so what the frames allocate is not
            // counted.
            long before = GC.GetAllocatedBytesForCurrentThread();
            source.PlayOneShot(click);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            test.Frames(10);
        }

        Assert.Equal(0, allocated);
        // Every click is over by now and dropped; the twenty-second clip is still sounding and held.
        Assert.True(click.LengthSeconds < 10.0 / 60.0);
        Assert.True(source.IsPlaying);
        Assert.Equal(1, source.HeldOneShots);
    }
}
