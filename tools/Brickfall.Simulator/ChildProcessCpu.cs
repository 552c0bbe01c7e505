using System.Runtime.InteropServices;

namespace Brickfall.Simulator;

/// <summary>
/// The processor time of every child process that has ended and been waited for, user and system together
/// (getrusage with RUSAGE_CHILDREN): what the games cost, read before and after they play.
/// </summary>
public static class ChildProcessCpu
{
    private const int RusageChildren = -1;
    // struct rusage: two struct timeval (seconds, microseconds) then fourteen longs.
    private const int RusageLongs = 18;

    /// <summary>Zero where the system cannot tell.</summary>
    public static TimeSpan Total()
    {
        if (!OperatingSystem.IsLinux()) return TimeSpan.Zero;
        var usage = new long[RusageLongs];
        if (getrusage(RusageChildren, usage) != 0) return TimeSpan.Zero;
        var microseconds = (usage[0] + usage[2]) * 1_000_000 + usage[1] + usage[3];
        return TimeSpan.FromMicroseconds(microseconds);
    }

    /// <summary>The largest resident set of any child waited for so far (ru_maxrss), in bytes; 0 where the system cannot tell.</summary>
    public static long LargestResidentBytes()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        var usage = new long[RusageLongs];
        return getrusage(RusageChildren, usage) == 0 ? usage[4] * 1024 : 0;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int getrusage(int who, [Out] long[] usage);
}
