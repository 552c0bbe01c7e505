using System.Diagnostics;

namespace Brickfall.Tests.Window;

/// <summary>Runs the built game as its own process and collects what it printed.</summary>
internal static class GameProcess
{
    /// <summary>Runs the game with <paramref name="args"/>; <paramref name="display"/> sets DISPLAY (null removes it).</summary>
    public static GameRun Run(IEnumerable<string> args, string? display, TimeSpan timeout, params (string Name, string Value)[] environment) =>
        RunIn(null, args, display, timeout, environment);

    /// <summary>As <see cref="Run"/>, started in <paramref name="workingDirectory"/> (null: this process's).</summary>
    public static GameRun RunIn(string? workingDirectory, IEnumerable<string> args, string? display, TimeSpan timeout, params (string Name, string Value)[] environment)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? "",
        };
        start.ArgumentList.Add(GameDll());
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display;
        foreach (var (name, value) in environment) start.Environment[name] = value;

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"The game did not exit within {timeout.TotalSeconds} s.\nstdout:\n{stdout.Result}\nstderr:\n{stderr.Result}");
        }

        return new GameRun(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the game windowed on <paramref name="display"/> and leaves it running; its output is drained and dropped.</summary>
    public static Process Start(IEnumerable<string> args, string display)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(GameDll());
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["DISPLAY"] = display;
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>Asks a game started by <see cref="Start"/> to stop (SIGTERM, as a desktop's close does) and waits for it.</summary>
    public static void Stop(Process game)
    {
        if (game.HasExited) return;
        using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
        if (!game.WaitForExit(TimeSpan.FromSeconds(20))) game.Kill(entireProcessTree: true);
    }

    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    /// <summary>The game as built beside this project: src/Brickfall/bin/&lt;config&gt;/&lt;tfm&gt;/Brickfall.dll.</summary>
    private static string GameDll()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar));
        var tfm = output.Name;
        var configuration = output.Parent!.Name;
        var root = output.Parent.Parent!.Parent!.Parent!.Parent!.FullName;
        var dll = Path.Combine(root, "src", "Brickfall", "bin", configuration, tfm, "Brickfall.dll");
        Assert.True(File.Exists(dll), $"{dll} is missing; build Brickfall.slnx first");
        return dll;
    }
}
