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

    public ServicesProcess(string store, string dataFolder)
    {
        Port = ServicesServer.FreeLoopbackPort();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "Brickfall.Services.dll"), "--port", Port.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "--content", ServicesOptions.DefaultContentFolder, "--data", dataFolder, "--store", store,
                 })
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
