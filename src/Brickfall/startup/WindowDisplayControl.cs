using Brickfall.Platform;
using Brickfall.Window;

namespace Brickfall.Startup;

/// <summary>The game's display settings reach the desktop window through this.</summary>
internal sealed class WindowDisplayControl(GameWindow window) : IDisplayControl
{
    public bool IsFullScreen => window.IsFullScreen;

    public void SetFullScreen(bool on) => window.SetFullScreen(on);

    public void SetWindowSize(int width, int height) => window.SetWindowSize(width, height);

    public void SetVsync(bool on) => GameWindow.SetVsync(on);
}
