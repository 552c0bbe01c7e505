namespace Brickfall.Window;

/// <summary>
/// Puts the window where the last run left it, switches full screen on F11 or Alt+Enter, and tells where the window
/// is now, for saving at the end of the run. Holds the windowed rectangle from before full screen, since the desktop
/// reports the whole monitor while full screen lasts.
/// </summary>
public sealed class WindowPlacementKeeper(IDesktop desktop)
{
    private WindowRect _windowed = desktop.WindowBounds;

    /// <summary>The placement to save: the windowed rectangle and whether the window is full screen now.</summary>
    public WindowPlacement Current => desktop.IsFullScreen ? new WindowPlacement(_windowed, true) : new WindowPlacement(desktop.WindowBounds, false);

    /// <summary>
    /// Moves the window to <paramref name="saved"/> (null: a first start), kept to the monitors present now, and returns
    /// the placement applied; full screen is left to the caller, which may need to show the window first.
    /// </summary>
    public WindowPlacement Restore(WindowPlacement? saved, int defaultWidth, int defaultHeight)
    {
        var placement = WindowPlacementRules.Restore(saved, desktop.Monitors, defaultWidth, defaultHeight);
        desktop.Place(placement.Bounds);
        _windowed = placement.Bounds;
        return placement;
    }

    /// <summary>F11, or Enter with Alt held, switches full screen; anything else does nothing.</summary>
    public static bool IsFullScreenShortcut(bool f11Pressed, bool enterPressed, bool altHeld) => f11Pressed || (enterPressed && altHeld);

    /// <summary>Called once a frame with the keys of that frame.</summary>
    public void OnKeys(bool f11Pressed, bool enterPressed, bool altHeld)
    {
        if (IsFullScreenShortcut(f11Pressed, enterPressed, altHeld)) ToggleFullScreen();
    }

    public bool IsFullScreen => desktop.IsFullScreen;

    /// <summary>A new windowed size about the window's centre, kept to the monitors present (as a saved place is).</summary>
    public void Resize(int width, int height)
    {
        if (desktop.IsFullScreen) return;
        var now = desktop.WindowBounds;
        var wanted = new WindowRect(now.X + (now.Width - width) / 2, now.Y + (now.Height - height) / 2, width, height);
        Restore(new WindowPlacement(wanted, false), width, height);
    }

    public void ToggleFullScreen()
    {
        var goingFull = !desktop.IsFullScreen;
        if (goingFull) _windowed = desktop.WindowBounds;
        desktop.SetFullScreen(goingFull);
    }
}
