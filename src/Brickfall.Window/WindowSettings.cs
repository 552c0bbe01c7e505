namespace Brickfall.Window;

/// <summary>How the game window opens.</summary>
/// <param name="Title">Title bar text.</param>
/// <param name="Width">Width of a first window in pixels (it shrinks to fit a small monitor).</param>
/// <param name="Height">Height of a first window in pixels.</param>
/// <param name="FontDirectory">Folder holding DejaVuSans.ttf and DejaVuSans-Bold.ttf.</param>
/// <param name="ScreenshotPath">PNG file to write the window into at <paramref name="ScreenshotFrame"/>, or null.</param>
/// <param name="ScreenshotFrame">Engine frame number whose picture is written.</param>
/// <param name="Placement">Where the last run left the window, or null to open it centred on the primary monitor.</param>
/// <param name="IconDirectory">Folder holding the icon pictures "brickfall-N.png", or null for the desktop's default icon.</param>
public sealed record WindowSettings(
    string Title,
    int Width,
    int Height,
    string FontDirectory,
    string? ScreenshotPath = null,
    int ScreenshotFrame = 0,
    WindowPlacement? Placement = null,
    string? IconDirectory = null);
