using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using Brickfall.Services;

namespace Brickfall.Bench;

/// <summary>
/// The standalone services (built beside the bench) in a process of their own, in their default mode, with their
/// request log thrown away; <see cref="ResidentMb"/> reads its resident memory.
/// </summary>
internal sealed class ServicesInstance : IDisposable
{
    private readonly Process _process;

    public ServicesInstance(string store, string dataFolder, string? contentFolder = null)
    {
        Port = ServicesServer.FreeLoopbackPort();
        var program = Path.Combine(AppContext.BaseDirectory, "Brickfall.Services.dll");
        var content = contentFolder ?? ServicesOptions.DefaultContentFolder;
        var start = new ProcessStartInfo("/bin/sh") { UseShellExecute = false };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add("exec dotnet \"$0\" --port \"$1\" --content \"$2\" --data \"$3\" --store \"$4\" >/dev/null 2>&1");
        foreach (var a in new[] { program, Port.ToString(CultureInfo.InvariantCulture), content, dataFolder, store }) start.ArgumentList.Add(a);
        _process = Process.Start(start) ?? throw new InvalidOperationException("the services did not start");
        var until = DateTime.UtcNow.AddSeconds(60);
        while (true)
        {
            if (_process.HasExited) throw new InvalidOperationException($"the services exited with {_process.ExitCode}");
            try
            {
                using var probe = new TcpClient();
                probe.Connect("127.0.0.1", Port);
                return;
            }
            catch (SocketException) when (DateTime.UtcNow < until)
            {
                Thread.Sleep(50);
            }
        }
    }

    public int Port { get; }

    public string BaseUrl => $"http://127.0.0.1:{Port}";

    public double ResidentMb()
    {
        var status = File.ReadAllLines($"/proc/{_process.Id}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return long.Parse(status.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            using (var term = Process.Start("kill", ["-TERM", _process.Id.ToString(CultureInfo.InvariantCulture)])) term.WaitForExit();
            if (!_process.WaitForExit(20_000)) _process.Kill();
        }
        _process.Dispose();
    }
}
