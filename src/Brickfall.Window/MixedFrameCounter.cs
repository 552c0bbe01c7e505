using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Brickfall.Window;

/// <summary>
/// Counts the frames the native mixer hands to the sound device for a short while after it opens, to see whether the
/// device keeps time (<see cref="DevicePace"/>). The count runs on the device's own thread.
/// </summary>
internal static unsafe class MixedFrameCounter
{
    private static long _frames;

    /// <summary>
    /// Watches the open device for up to <paramref name="window"/> and returns true as soon as it has taken more
    /// samples than real time allows, false when the window passes without that.
    /// </summary>
    public static bool DeviceRunsAhead(TimeSpan window)
    {
        Interlocked.Exchange(ref _frames, 0);
        Raylib.AttachAudioMixedProcessor(&OnMixed);
        try
        {
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < window)
            {
                if (DevicePace.RunsAhead(Interlocked.Read(ref _frames), watch.Elapsed.TotalSeconds)) return true;
                Thread.Sleep(2);
            }

            return DevicePace.RunsAhead(Interlocked.Read(ref _frames), watch.Elapsed.TotalSeconds);
        }
        finally
        {
            Raylib.DetachAudioMixedProcessor(&OnMixed);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMixed(void* buffer, uint frames) => Interlocked.Add(ref _frames, frames);
}
