using System.Diagnostics;
using System.Net.Sockets;
using Brickfall.Services;

namespace Brickfall.Tests.Support;

/// <summary>
/// The standalone services (Brickfall.Services.dll, built beside the tests) in a process of their own on a loopback
/// port, so a test can kill one the hard way. Its output is kept for the failure message.
/// </summary>
public sealed class ServicesProcess : IDisposable
{
    private readonly Process _process;
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _output = new();

    public ServicesProcess(string store, string dataFolder, int port = 0, string? contentFolder = null, string? runAs = null, params string[] more)
    {
        Port = port > 0 ? port : ServicesServer.FreeLoopbackPort();
        // As another user ("user:group", through setpriv, when the tests run as root): what that user may not write stays unwritten.
        var start = new ProcessStartInfo(runAs is null ? "dotnet" : "setpriv")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (runAs is not null)
        {
            var (user, group) = runAs.Split(':') is [var u, var g] ? (u, g) : (runAs, runAs);
            foreach (var a in new[] { $"--reuid={user}", $"--regid={group}", "--clear-groups", "dotnet" }) start.ArgumentList.Add(a);
            start.Environment["HOME"] = dataFolder;
        }
        foreach (var a in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "Brickfall.Services.dll"), "--port", Port.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "--content", contentFolder ?? ServicesOptions.DefaultContentFolder, "--data", dataFolder, "--store", store,
                 }.Concat(more))
            start.ArgumentList.Add(a);
        _process = Process.Start(start) ?? throw new InvalidOperationException("the services did not start");
        _process.OutputDataReceived += (_, e) => { if (e.Data is not null) _output.Enqueue(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) _output.Enqueue(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        LoopbackListener.WaitFor(Port, _process, "the services", TimeSpan.FromSeconds(60), () => Output);
    }

    public int Port { get; }

    public string Output => string.Join("\n", _output);

    /// <summary>The request log's lines (text format: time, method, path, status, …).</summary>
    public IReadOnlyList<string> RequestLines => _output.Where(l => l.Length > 24 && l[4] == '-' && l[10] == 'T' && l.Contains(" route=", StringComparison.Ordinal)).ToList();

    /// <summary>SIGKILL: no shutdown, requests in flight are cut off where they are.</summary>
    public void Kill()
    {
        if (_process.HasExited) return;
        _process.Kill();
        _process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }
}
