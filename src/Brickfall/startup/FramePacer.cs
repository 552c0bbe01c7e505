namespace Brickfall.Startup;

/// <summary>
/// Holds a headless run to the game's frame rate in wall time, as the window's pacing does, so a run left on its own
/// (a server without a display, a maker's console kept open) costs a few percent of a core instead of all of it.
/// Frames are due at fixed steps from the first; a frame that runs late moves the schedule on instead of bunching
/// the next frames up to catch up.
/// </summary>
public sealed class FramePacer(TimeProvider time, Action<TimeSpan> sleep)
{
    /// <summary>Further behind than this, the schedule starts again from now.</summary>
    public static readonly TimeSpan MaxLag = TimeSpan.FromMilliseconds(250);

    // The first frame is due one step after the pacer is made, just before the loop's first frame.
    private long _start = time.GetTimestamp();
    private long _frames;

    public FramePacer() : this(TimeProvider.System, Thread.Sleep) { }

    /// <summary>Called after each frame: waits until the next frame is due at <paramref name="framesPerSecond"/>.</summary>
    public void FrameEnded(int framesPerSecond)
    {
        var now = time.GetTimestamp();
        _frames++;
        var due = _start + (long)(_frames * (double)time.TimestampFrequency / Math.Max(1, framesPerSecond));
        var wait = time.GetElapsedTime(now, due);
        if (wait > TimeSpan.Zero) sleep(wait);
        else if (-wait > MaxLag)
        {
            _start = now;
            _frames = 0;
        }
    }
}
