using System.Diagnostics;
using Brickfall.Tests.Runtime.Storage;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Services;

public sealed class ServiceUnitTests
{
    private static string Unit => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "brickfall-services.service"));

    [InstalledFact("/usr/bin/systemd-analyze", "systemd")]
    public void The_unit_file_passes_systemd_analyze_verify_without_a_warning()
    {
        using var dir = new TempDirectory();
        // verify wants the program to exist; any executable stands in for the published services.
        var unit = dir.File("brickfall-services.service");
        File.WriteAllText(unit, Unit.Replace("/opt/brickfall-services/Brickfall.Services", "/bin/true", StringComparison.Ordinal));
        var start = new ProcessStartInfo("/usr/bin/systemd-analyze") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add("verify");
        start.ArgumentList.Add(unit);
        using var verify = Process.Start(start)!;
        var errors = verify.StandardError.ReadToEndAsync();
        var output = verify.StandardOutput.ReadToEnd();
        Assert.True(verify.WaitForExit(60_000), "systemd-analyze did not end within 60 s");

        // Unknown keys and bad values are only warnings, with the unit's name in them.
        var aboutOurs = (errors.Result + output).Split('\n').Where(l => l.Contains("brickfall-services.service", StringComparison.Ordinal)).ToList();
        Assert.Equal(0, verify.ExitCode);
        Assert.Empty(aboutOurs);
    }

    [Fact]
    public void The_unit_runs_as_a_dynamic_user_on_a_read_only_system_writing_only_its_data_folder()
    {
        var settings = Unit.Split('\n').Where(l => l.Contains('=') && !l.StartsWith('#')).Select(l => l.Trim()).ToHashSet();

        Assert.Contains("DynamicUser=yes", settings);
        Assert.Contains("ProtectSystem=strict", settings);
        Assert.Contains("StateDirectory=brickfall-services", settings);
        Assert.Contains("NoNewPrivileges=yes", settings);
        Assert.DoesNotContain(settings, s => s.StartsWith("ReadWritePaths=", StringComparison.Ordinal));
        // The token comes as a credential file, never on the command line or in the environment.
        Assert.Contains(settings, s => s.StartsWith("ExecStart=", StringComparison.Ordinal) && s.Contains("--maker-token-file ${CREDENTIALS_DIRECTORY}/", StringComparison.Ordinal));
        Assert.DoesNotContain(settings, s => s.Contains("BRICKFALL_CONSOLE_TOKEN", StringComparison.Ordinal));
    }
}
