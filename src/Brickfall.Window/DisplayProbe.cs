namespace Brickfall.Window;

/// <summary>Tells whether a window can be opened at all, before the native library is asked (which crashes without a display).</summary>
public static class DisplayProbe
{
    /// <summary>Why no window can be opened, or null when one can.</summary>
    public static string? MissingDisplayReason()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        return "No display: neither DISPLAY nor WAYLAND_DISPLAY is set. Run with --headless to play without a window.";
    }
}
