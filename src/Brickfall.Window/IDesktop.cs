namespace Brickfall.Window;

/// <summary>What placing the window needs from the desktop it opens on: Raylib's window, or a stand-in in tests.</summary>
public interface IDesktop
{
    /// <summary>The monitors present now, the primary first.</summary>
    IReadOnlyList<WindowRect> Monitors { get; }

    /// <summary>The window's drawing area on the desktop as it is now.</summary>
    WindowRect WindowBounds { get; }

    /// <summary>Whether the window fills its monitor without a frame.</summary>
    bool IsFullScreen { get; }

    /// <summary>Moves and sizes the (windowed) window.</summary>
    void Place(WindowRect bounds);

    /// <summary>Switches borderless full screen on or off; off brings back the window as it was before.</summary>
    void SetFullScreen(bool on);
}
