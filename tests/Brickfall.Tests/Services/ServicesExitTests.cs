using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Brickfall.Services;
using Brickfall.Tests.Runtime.Storage;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Services;

/// <summary>The standalone services that cannot run say why in one line and exit with a code that tells the cases apart.</summary>
public sealed class ServicesExitTests
{
    private static (int Code, string[] ErrorLines) Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Brickfall.Services.dll"));
        foreach (var arg in args.Concat(["--content", ServicesOptions.DefaultContentFolder])) start.ArgumentList.Add(arg);
        start.Environment.Remove("BRICKFALL_CONSOLE_TOKEN");
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill();
            throw new TimeoutException("the services did not exit: " + stdout.Result + stderr.Result);
        }
        var errors = stderr.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Everything that is not an informational line of the store, wherever it went.
        var others = stdout.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith("info:", StringComparison.Ordinal));
        return (process.ExitCode, errors.Concat(others).ToArray());
    }

    /// <summary>Address, whether the port is taken first, the words of the one line.</summary>
    public static TheoryData<string, bool, string> Unbindable => new()
    {
        { "127.0.0.1", true, "address already in use" },
        { "::ffff:127.0.0.1", false, "cannot listen on ::ffff:127.0.0.1" },
    };

    [Theory]
    [MemberData(nameof(Unbindable))]
    public void A_port_in_use_or_an_address_that_cannot_be_bound_is_one_line_and_exit_two(string address, bool taken, string words)
    {
        using var data = new TempDirectory();
        using var holder = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        holder.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        holder.Listen();
        var port = taken ? ((IPEndPoint)holder.LocalEndPoint!).Port : 0;

        var (code, lines) = Run("--address", address, "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data", data.Path);

        Assert.Equal(2, code);
        var line = Assert.Single(lines);
        Assert.StartsWith("Brickfall.Services: cannot listen on", line);
        Assert.Contains(words, line);
    }

    [Fact]
    public void A_second_services_process_on_a_held_duckdb_folder_exits_one_with_that_line()
    {
        using var data = new TempDirectory();
        using var first = new ServicesProcess("duckdb", data.Path);

        var (code, lines) = Run("--port", "0", "--data", data.Path);

        Assert.Equal(1, code);
        var line = Assert.Single(lines);
        Assert.Contains("is held by another process", line);
        Assert.StartsWith("Brickfall.Services: the DuckDB store", line);
    }
}
