using System.Diagnostics;
using Brickfall.Tests.Runtime.Storage;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Window;

/// <summary>An X server without GLX (no OpenGL to draw with): the windowed game says so and exits 1 rather than crashing.</summary>
public sealed class NoGlxDisplayTests
{
    private const string Xvfb = "/usr/bin/Xvfb";

    [InstalledFact(Xvfb, "xvfb")]
    public void A_display_without_glx_ends_the_game_with_one_line_in_the_log_and_on_the_console_and_exit_one()
    {
        var number = Enumerable.Range(320, 200).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));
        using var server = Process.Start(new ProcessStartInfo(Xvfb, [$":{number}", "-extension", "GLX", "-nolisten", "tcp", "-screen", "0", "640x480x24"])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        try
        {
            var watch = Stopwatch.StartNew();
            while (!File.Exists($"/tmp/.X11-unix/X{number}") && watch.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(50);
            using var dir = new TempDirectory();

            var run = GameProcess.Run(["--data-dir", dir.Path, "--frames", "5"], display: $":{number}", TimeSpan.FromSeconds(60));

            Assert.True(run.ExitCode == 1, run.ToString());
            var line = Assert.Single(run.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith($"Brickfall: cannot open the display :{number}", line);
            Assert.EndsWith("run with --headless", line);
            Assert.Contains("no GLX", line);
            Assert.Contains($"[E] cannot open the display :{number}", File.ReadAllText(dir.File("log.txt")));
        }
        finally
        {
            server.Kill();
            server.WaitForExit();
        }
    }
}
