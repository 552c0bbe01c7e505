/*
 * Runs the services as a child process and checks that a stop signal lets an open request finish
 * before the process exits. A fault rule in a copied content folder delays one path, so the signal
 * arrives while its answer is still being held back. The test then expects the full answer, exit
 * code 0, a free port and the closing message in the output. Start launches the child, and Kill
 * sends the signal by number.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http;
using Brickfall.Services;
using Brickfall.Tests.Runtime.Storage;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Services;

/// <summary>The standalone services server as an orchestrator or a terminal stops it.</summary>
public sealed class StandaloneStopTests
{
    [Theory]
    [InlineData(15)] // SIGTERM
    [InlineData(2)] // SIGINT
    public async Task A_stop_signal_finishes_the_request_in_flight_stops_listening_and_exits_0(int signal)
    {
        // The test works on a copy because it adds a faults.json, which must not end up in the
        // default content folder.
        using var content = new TempDirectory();
        ServicesFixture.CopyFolder(ServicesOptions.DefaultContentFolder, content.Path);
        File.WriteAllText(Path.Combine(content.Path, "faults.json"), "[{\"path\":\"/watch/cat.php\",\"delayMs\":2500}]");
        // Chosen beforehand because the test needs the number twice: to build the URL and to check
        // at the end that the port is free again.
        var port = ServicesServer.FreeLoopbackPort();
        using var server = Start(port, content.Path);
        // The output handler runs on another thread, so access to this list is guarded by locking
        // the list itself.
        var stdout = new List<string>();
        var started = new TaskCompletionSource();
        server.OutputDataReceived += (_, e) =>
        {
            // A null line marks the end of the output stream.
            if (e.Data is null) return;
            lock (stdout) stdout.Add(e.Data);
            if (e.Data.StartsWith("Brickfall services at", StringComparison.Ordinal)) started.TrySetResult();
        };
        server.BeginOutputReadLine();
        // The error stream is redirected too, so it has to be drained even though nobody looks at
        // it; a child that fills the pipe would block on its next write.
        server.BeginErrorReadLine();
        try
        {
            Assert.True(await Task.WhenAny(started.Task, Task.Delay(TimeSpan.FromSeconds(60))) == started.Task, "the server did not start");
            using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
            var url = $"http://127.0.0.1:{port}";
            // This path is not covered by the delay rule, so it shows at once that the server
            // answers before the timed part begins.
            Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(url + "/remote_config/params.json")).StatusCode);

            var inFlight = client.GetAsync(url + "/watch/cat.php?req=x&t=1");
            // Give the request time to reach the server; its answer is held back 2.5 s, well inside the 5 s grace.
            await Task.Delay(800);
            Assert.Equal(0, Kill(server.Id, signal));

            // If the server dropped the connection on the signal, this await would throw.
            var answer = await inFlight;
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            Assert.Contains("is_hit", await answer.Content.ReadAsStringAsync());
            Assert.True(server.WaitForExit(TimeSpan.FromSeconds(30)), "the server did not exit after the signal");
            // The overload with a timeout can return before the redirected output has been
            // handled. The one without a timeout also waits for that, so the closing line is in
            // the list when it is checked below.
            server.WaitForExit();
            Assert.Equal(0, server.ExitCode);
            Assert.True(ServicesServer.IsLoopbackPortFree(port));
            // Contains on a list compares whole items, so the message must be a line of its own.
            lock (stdout) Assert.Contains("Brickfall services stopped", stdout);
        }
        finally
        {
            if (!server.HasExited) server.Kill(entireProcessTree: true);
        }
    }

    private static Process Start(int port, string content)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Brickfall.Services.dll");
        Assert.True(File.Exists(dll), $"{dll} is missing; build Brickfall.slnx first");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList passes each item as one argument, so a content path with spaces needs no
        // quoting.
        foreach (var arg in new[] { dll, "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--content", content }) start.ArgumentList.Add(arg);
        return Process.Start(start)!;
    }

    /// <summary>Sends <paramref name="signal"/> with the system's kill command; its exit code.</summary>
    private static int Kill(int pid, int signal)
    {
        using var kill = Process.Start("kill", [$"-{signal}", pid.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        return kill.ExitCode;
    }
}
