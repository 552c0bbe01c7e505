using System.Diagnostics;
using System.Globalization;

namespace Brickfall.Tests.Window;

/// <summary>An Xvfb server on a display number it picks itself, stopped on dispose.</summary>
internal sealed class PrivateXServer : IDisposable
{
    private readonly Process _process;

    private PrivateXServer(Process process, string display)
    {
        _process = process;
        Display = display;
    }

    /// <summary>The value for DISPLAY, such as ":3".</summary>
    public string Display { get; }

    public static string? FindXvfb() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, "Xvfb"))
            .FirstOrDefault(File.Exists);

    /// <summary>Starts a 1024×1280 24-bit screen and waits until it accepts clients; <paramref name="options"/> go to Xvfb too.</summary>
    /// <remarks>
    /// The display number is drawn at random from a high range rather than left to Xvfb, which takes the lowest free
    /// one: several test runs on one machine then all went for :0, and one server's exit removed the socket another's
    /// clients were about to open. A number that is taken makes Xvfb exit at once, and another is tried.
    /// </remarks>
    public static PrivateXServer Start(params string[] options)
    {
        var xvfb = FindXvfb() ?? throw new InvalidOperationException("Xvfb is not on PATH.");
        for (var attempt = 0; attempt < 8; attempt++)
        {
            var wanted = Random.Shared.Next(100, 4000);
            if (File.Exists($"/tmp/.X{wanted}-lock") || File.Exists($"/tmp/.X11-unix/X{wanted}")) continue;
            // -displayfd makes the server print the display number once it is ready for clients.
            var start = new ProcessStartInfo(xvfb)
            {
                // -noreset: a server that resets when its last client leaves refuses the next one for a moment, and the
                // game's display check is such a client, just before the window connects (a desktop always has others).
                ArgumentList = { ":" + wanted.ToString(CultureInfo.InvariantCulture), "-displayfd", "1", "-screen", "0", "1024x1280x24", "-nolisten", "tcp", "-noreset" },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var option in options) start.ArgumentList.Add(option);
            var process = Process.Start(start)!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            var line = process.StandardOutput.ReadLineAsync();
            if (line.Wait(TimeSpan.FromSeconds(20)) && int.TryParse(line.Result, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
                return new PrivateXServer(process, ":" + number.ToString(CultureInfo.InvariantCulture));
            if (!process.HasExited) process.Kill();
            process.Dispose();
        }
        throw new InvalidOperationException("Xvfb did not report a display within 20 s on any of 8 display numbers.");
    }

    public void Dispose()
    {
        try
        {
            // SIGTERM first: a server stopped that way removes its socket and lock file, which SIGKILL leaves behind.
            if (!_process.HasExited && (!Terminate(_process.Id) || !_process.WaitForExit(5000)))
            {
                _process.Kill();
                _process.WaitForExit(5000);
            }
        }
        finally
        {
            _process.Dispose();
        }
    }

    private static bool Terminate(int pid)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", ["-TERM", pid.ToString(CultureInfo.InvariantCulture)]) { UseShellExecute = false });
        return kill is not null && kill.WaitForExit(5000) && kill.ExitCode == 0;
    }
}
