using Brickfall.Runtime;

namespace Brickfall.Startup;

/// <summary>
/// Start-up as a player sees it: from the start of the process to the first frame on screen and to the first frame of
/// the home screen (the main scene), logged once as "start: first frame N ms, home M ms".
/// </summary>
public sealed class StartupTimes(DateTime processStartUtc)
{
    private double? _firstFrameMs;
    private bool _logged;

    /// <summary>Times this process from its start as the system recorded it.</summary>
    public static StartupTimes ForThisProcess() => new(System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime());

    /// <summary>The line, once the home screen has been shown; null before.</summary>
    public string? Line { get; private set; }

    /// <summary>Called after each frame is shown; <paramref name="home"/> when the frame showed the main scene.</summary>
    public void FrameShown(bool home, DateTime nowUtc)
    {
        if (_logged) return;
        var ms = (nowUtc - processStartUtc).TotalMilliseconds;
        _firstFrameMs ??= ms;
        if (!home) return;
        _logged = true;
        Line = Format(_firstFrameMs.Value, ms);
        Debug.Log(Line);
        StartupTrace.Mark("home");
        Debug.Log(StartupTrace.Line());
    }

    public static string Format(double firstFrameMs, double homeMs) =>
        FormattableString.Invariant($"start: first frame {firstFrameMs:F0} ms, home {homeMs:F0} ms");
}
