/*
 * Starts the standalone services as a child dotnet process, waits until their output announces the
 * address, sends SIGTERM and expects exit code 0 within 20 seconds.
 */
using System.Diagnostics;
using System.Globalization;
using Brickfall.Tests.Runtime.Storage;

namespace Brickfall.Tests.Services;

public sealed class ServicesProgramTests
{
    [Fact]
    public void TheStandaloneServicesStopCleanlyOnSigterm()
    {
        using var folder = new TempDirectory();
        var start = new ProcessStartInfo(DotnetHost())
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Brickfall.Services.dll"), "--port", "0" },
            // Whatever the services keep without a data folder of their own goes here.
            WorkingDirectory = folder.Path,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var services = Process.Start(start)!;
        try
        {
            string? line;
            // Lines before the announcement are read and dropped. ReadLine returns null once the
            // child closes its output, so services that die while starting end the loop and fail
            // the assert below instead of hanging the test.
            while ((line = services.StandardOutput.ReadLine()) is not null && !line.Contains("Brickfall services at http://127.0.0.1:", StringComparison.Ordinal)) { }
            Assert.NotNull(line);

            using (var kill = Process.Start("kill", ["-TERM", services.Id.ToString(CultureInfo.InvariantCulture)])) kill.WaitForExit();

            Assert.True(services.WaitForExit(TimeSpan.FromSeconds(20)), "the services kept running after SIGTERM");
            Assert.Equal(0, services.ExitCode);
        }
        finally
        {
            // Reached after a failed assert too. Disposing a Process only releases the handle, so
            // a child that is still running has to be killed here.
            if (!services.HasExited) services.Kill();
        }
    }

    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
}
