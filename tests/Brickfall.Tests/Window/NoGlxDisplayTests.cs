using Brickfall.Tests.Runtime.Storage;

namespace Brickfall.Tests.Window;

/// <summary>An X server without GLX (no OpenGL to draw with): the windowed game says so and exits 1 rather than crashing.</summary>
public sealed class NoGlxDisplayTests
{
    [XvfbFact]
    public void A_display_without_glx_ends_the_game_with_one_line_in_the_log_and_on_the_console_and_exit_one()
    {
        using var server = PrivateXServer.Start("-extension", "GLX");
        using var dir = new TempDirectory();

        var run = GameProcess.Run(["--data-dir", dir.Path, "--frames", "5"], display: server.Display, TimeSpan.FromSeconds(60));

        Assert.True(run.ExitCode == 1, run.ToString());
        var line = Assert.Single(run.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"Brickfall: cannot open the display {server.Display}", line);
        Assert.EndsWith("run with --headless", line);
        Assert.Contains("no GLX", line);
        Assert.Contains($"[E] cannot open the display {server.Display}", File.ReadAllText(dir.File("log.txt")));
    }
}
