namespace Brickfall.Window;

/// <summary>How the game window opens.</summary>
/// <param name="Title">Title bar text.</param>
/// <param name="Width">Initial width in pixels.</param>
/// <param name="Height">Initial height in pixels.</param>
/// <param name="FontDirectory">Folder holding DejaVuSans.ttf and DejaVuSans-Bold.ttf.</param>
/// <param name="ScreenshotPath">PNG file to write the window into at <paramref name="ScreenshotFrame"/>, or null.</param>
/// <param name="ScreenshotFrame">Engine frame number whose picture is written.</param>
public sealed record WindowSettings(
    string Title,
    int Width,
    int Height,
    string FontDirectory,
    string? ScreenshotPath = null,
    int ScreenshotFrame = 0);
