using System.Diagnostics;
using Brickfall.Platform;

namespace Brickfall.Tests.Support;

/// <summary>The game built beside the tests, started as its own process on a data folder and a test collector.</summary>
internal static class CollectedGame
{
    /// <summary>Starts the game with <paramref name="args"/>; its output is drained so that a full pipe never holds it up.</summary>
    public static Process Start(string dataDir, string servicesUrl, params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Brickfall.dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        foreach (var arg in new[] { "--data-dir", dataDir, "--services", servicesUrl }) start.ArgumentList.Add(arg);
        start.Environment.Remove(ServicesSettings.EnvironmentVariable);
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }
}
