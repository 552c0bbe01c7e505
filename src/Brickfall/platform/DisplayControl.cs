using Brickfall.Runtime;

namespace Brickfall.Platform;

/// <summary>What the game may change of the window it runs in. Headless runs have none.</summary>
public interface IDisplayControl
{
    bool IsFullScreen { get; }
    void SetFullScreen(bool on);
    /// <summary>A windowed size in pixels; the window keeps its place and stays on its monitor.</summary>
    void SetWindowSize(int width, int height);
    void SetVsync(bool on);
}

/// <summary>The game's door onto the window: set by the start-up when a window opens.</summary>
public static class DisplayControl
{
    private static readonly RunLocal<IDisplayControl?> Window = new("DisplayControl.Window", (IDisplayControl?)null);

    public static IDisplayControl? Current
    {
        get => Window.Value;
        set => Window.Value = value;
    }
}
