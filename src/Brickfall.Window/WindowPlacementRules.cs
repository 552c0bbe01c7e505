namespace Brickfall.Window;

/// <summary>
/// Where the window opens: the saved place when a monitor still shows it, otherwise centred on the primary monitor;
/// never smaller than the size that keeps the portrait board readable, never larger than its monitor allows.
/// </summary>
public static class WindowPlacementRules
{
    /// <summary>Half the 720×1280 device screen: the board's numbers and buttons stay readable down to here.</summary>
    public const int MinimumWidth = 360, MinimumHeight = 640;

    /// <summary>Share of the monitor a first window may take, so its frame and a taskbar fit beside it.</summary>
    private const double FirstOpenShare = 0.9;

    /// <summary>
    /// The placement to apply. <paramref name="monitors"/> lists the monitors present now, the primary first;
    /// <paramref name="saved"/> is the last run's placement, or null; <paramref name="defaultWidth"/> and
    /// <paramref name="defaultHeight"/> are the size of a first window, which shrinks (keeping its shape) to fit a small monitor.
    /// </summary>
    public static WindowPlacement Restore(WindowPlacement? saved, IReadOnlyList<WindowRect> monitors, int defaultWidth, int defaultHeight)
    {
        if (monitors.Count == 0)
        {
            var bounds = saved?.Bounds ?? new WindowRect(0, 0, defaultWidth, defaultHeight);
            return new WindowPlacement(bounds with { Width = Math.Max(bounds.Width, MinimumWidth), Height = Math.Max(bounds.Height, MinimumHeight) }, saved?.FullScreen ?? false);
        }

        if (saved is { } last && MonitorShowing(last.Bounds, monitors) is { } monitor)
        {
            var (w, h) = FitSize(last.Bounds.Width, last.Bounds.Height, monitor);
            var x = Math.Clamp(last.Bounds.X, monitor.X, Math.Max(monitor.X, monitor.Right - w));
            var y = Math.Clamp(last.Bounds.Y, monitor.Y, Math.Max(monitor.Y, monitor.Bottom - h));
            return new WindowPlacement(new WindowRect(x, y, w, h), last.FullScreen);
        }

        var primary = monitors[0];
        var (width, height) = saved is { } gone ? FitSize(gone.Bounds.Width, gone.Bounds.Height, primary) : FirstSize(defaultWidth, defaultHeight, primary);
        return new WindowPlacement(Centred(width, height, primary), saved?.FullScreen ?? false);
    }

    /// <summary>The monitor sharing the most pixels with <paramref name="bounds"/>, or null when none shows any of it.</summary>
    private static WindowRect? MonitorShowing(WindowRect bounds, IReadOnlyList<WindowRect> monitors)
    {
        WindowRect? best = null;
        long bestArea = 0;
        foreach (var monitor in monitors)
        {
            var area = bounds.OverlapArea(monitor);
            if (area <= bestArea) continue;
            bestArea = area;
            best = monitor;
        }
        return best;
    }

    /// <summary>The size clamped to the monitor, then raised to the minimum (which wins on a monitor smaller than it).</summary>
    private static (int Width, int Height) FitSize(int width, int height, WindowRect monitor) =>
        (Math.Max(MinimumWidth, Math.Min(width, monitor.Width)), Math.Max(MinimumHeight, Math.Min(height, monitor.Height)));

    private static (int Width, int Height) FirstSize(int width, int height, WindowRect monitor)
    {
        var scale = Math.Min(1.0, Math.Min(monitor.Width * FirstOpenShare / width, monitor.Height * FirstOpenShare / height));
        return (Math.Max(MinimumWidth, (int)(width * scale)), Math.Max(MinimumHeight, (int)(height * scale)));
    }

    private static WindowRect Centred(int width, int height, WindowRect monitor) =>
        new(monitor.X + (monitor.Width - width) / 2, monitor.Y + (monitor.Height - height) / 2, width, height);
}
