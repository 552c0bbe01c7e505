using System.Diagnostics;
using System.Globalization;

namespace Brickfall.Tests.Services;

public sealed class ServicesProgramTests
{
    [Fact]
    public void TheStandaloneServicesStopCleanlyOnSigterm()
    {
        const string signal = "TERM";
        var start = new ProcessStartInfo(DotnetHost())
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Brickfall.Services.dll"), "--port", "0" },
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var services = Process.Start(start)!;
        try
        {
            var banner = services.StandardOutput.ReadLine();
            Assert.Contains("Brickfall services at http://127.0.0.1:", banner, StringComparison.Ordinal);

            using (var kill = Process.Start("kill", ["-" + signal, services.Id.ToString(CultureInfo.InvariantCulture)])) kill.WaitForExit();

            Assert.True(services.WaitForExit(TimeSpan.FromSeconds(20)), $"the services kept running after SIG{signal}");
            Assert.Equal(0, services.ExitCode);
        }
        finally
        {
            if (!services.HasExited) services.Kill();
        }
    }

    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
}
