namespace Brickfall.Window;

/// <summary>
/// Tells a sound device that plays in real time from one that takes samples as fast as it is given them (a null
/// device). The second kind makes the native mixing thread spin on a whole core and plays nothing anyone can hear.
/// </summary>
public static class DevicePace
{
    /// <summary>No real device runs faster than this; the device's own rate is not known to us.</summary>
    public const double HighestSampleRate = 384_000;

    /// <summary>More than any real device buffers ahead when it starts.</summary>
    public const double StartBufferSeconds = 1.0;

    /// <summary>
    /// True when <paramref name="frames"/> mixed in <paramref name="elapsedSeconds"/> of wall time are more than a
    /// device that keeps time could have asked for, whatever its sample rate and start-up buffer.
    /// </summary>
    public static bool RunsAhead(long frames, double elapsedSeconds) =>
        frames > HighestSampleRate * (Math.Max(0, elapsedSeconds) + StartBufferSeconds);
}
