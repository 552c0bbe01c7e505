using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Brickfall.Runtime;

/// <summary>
/// Milestones of the process's start (runtime, host, services, window, fonts, first frame), each with the time since
/// the process started and the thread that reached it, written to the log as one line once the home screen shows.
/// Process-wide on purpose: a process starts once. A tool that plays many runs in one process reaches the same
/// milestones again; only the first <see cref="MaxMarks"/> are kept.
/// </summary>
public static class StartupTrace
{
    private static readonly long StartTicks = ProcessStartTicks();
    private const int MaxMarks = 32;
    private static readonly List<(string Name, double Ms, int Thread)> Marks = [];
    private static readonly int MainThread = Environment.CurrentManagedThreadId;

    /// <summary>Notes that <paramref name="name"/> was reached now.</summary>
    public static void Mark(string name)
    {
        var ms = Stopwatch.GetElapsedTime(StartTicks).TotalMilliseconds;
        lock (Marks)
            if (Marks.Count < MaxMarks) Marks.Add((name, ms, Environment.CurrentManagedThreadId));
    }

    /// <summary>"Start-up: runtime started 21 ms, log open 40 ms (thread 7), …": every milestone so far, in the order reached; those reached on another thread than the first name it.</summary>
    public static string Line()
    {
        var text = new StringBuilder("Start-up:");
        lock (Marks)
            for (var i = 0; i < Marks.Count; i++)
            {
                var (name, ms, thread) = Marks[i];
                text.Append(CultureInfo.InvariantCulture, $"{(i == 0 ? " " : ", ")}{name} {ms:F0} ms");
                if (thread != MainThread) text.Append(CultureInfo.InvariantCulture, $" (thread {thread})");
            }
        return text.ToString();
    }

    // The stopwatch's reading at the moment the system says the process started (10 ms steps on Linux).
    private static long ProcessStartTicks()
    {
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        return Stopwatch.GetTimestamp() - (long)(sinceStart.TotalSeconds * Stopwatch.Frequency);
    }
}
