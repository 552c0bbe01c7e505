/*
 * Answers each query by asking raylib at that moment and keeps no copy, so results follow the
 * window and monitors as they change. The window must already be open.
 */
using Brickfall.Runtime;
using Raylib_cs;

namespace Brickfall.Window;

/// <summary>The open Raylib window and the monitors GLFW reports (GLFW lists the primary monitor first).</summary>
internal sealed class RaylibDesktop : IDesktop
{
    public IReadOnlyList<WindowRect> Monitors
    {
        get
        {
            var monitors = new List<WindowRect>();
            for (var i = 0; i < Raylib.GetMonitorCount(); i++)
            {
                var at = Raylib.GetMonitorPosition(i);
                var area = new WindowRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
                // Monitors reporting no area are left out, so the list can be empty and its
                // indexes can differ from raylib's.
                if (area.Width > 0 && area.Height > 0) monitors.Add(area);
            }
            return monitors;
        }
    }

    public WindowRect WindowBounds
    {
        get
        {
            var at = Raylib.GetWindowPosition();
            return new WindowRect((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
    }

    public bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void Place(WindowRect bounds)
    {
        Raylib.SetWindowSize(bounds.Width, bounds.Height);
        Raylib.SetWindowPosition(bounds.X, bounds.Y);
    }

    public void SetFullScreen(bool on)
    {
        // The native call only toggles, so without this check asking for the current state again
        // would reverse it.
        if (on == IsFullScreen) return;
        Raylib.ToggleBorderlessWindowed();
        Debug.Log($"Window: full screen {(IsFullScreen ? "on" : "off")}");
    }
}
