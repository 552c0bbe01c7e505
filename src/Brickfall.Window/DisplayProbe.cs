using System.Runtime.InteropServices;

namespace Brickfall.Window;

/// <summary>
/// Tells whether a window can be opened at all, before the native library is asked (which crashes without a display,
/// with a DISPLAY that names a server nobody runs, and with an X server that has no OpenGL, GLX, to draw with).
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>Why no window can be opened, or null when one can.</summary>
    public static string? MissingDisplayReason()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display))
        {
            // A start asks before it opens the window and the window asks again; the X server is asked once.
            if (_lastAnswer is { } last && last.Display == display) return last.Reason;
            var reason = Probe(display) switch
            {
                X11Answer.Usable => null,
                X11Answer.NoGlx => $"cannot open the display {display} for drawing (its X server has no GLX, so no OpenGL); run with --headless",
                _ => $"cannot open the display {display}; run with --headless",
            };
            _lastAnswer = new Answer(display, reason);
            return reason;
        }
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        return "No display: neither DISPLAY nor WAYLAND_DISPLAY is set. Run with --headless to play without a window.";
    }

    private enum X11Answer { Usable, Unreachable, NoGlx }

    private sealed record Answer(string Display, string? Reason);

    private static volatile Answer? _lastAnswer;

    /// <summary>Connects to the X server <paramref name="display"/> names, asks it for GLX, and leaves again.</summary>
    private static X11Answer Probe(string display)
    {
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero) return X11Answer.Unreachable;
            try
            {
                return XQueryExtension(connection, "GLX", out _, out _, out _) != 0 ? X11Answer.Usable : X11Answer.NoGlx;
            }
            finally
            {
                _ = XCloseDisplay(connection);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the X library the window's own library cannot reach a display either.
            return X11Answer.Unreachable;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
