using System.Diagnostics;
using System.Net.Sockets;
using Brickfall.Services;
using Brickfall.Tests.Runtime.Storage;

namespace Brickfall.Tests.Support;

/// <summary>
/// Debian's nginx running a layout of docs/deploy (nginx-two-instances.conf, nginx-instances.conf), with its
/// addresses moved to free loopback ports and its prefix (logs, pid, temp files) in a temporary folder.
/// </summary>
public sealed class NginxProxy : IDisposable
{
    public const string Binary = "/usr/sbin/nginx";

    private readonly TempDirectory _prefix = new();
    private readonly Process _process;

    public NginxProxy(string layoutFile, params int[] instances)
    {
        Port = ServicesServer.FreeLoopbackPort();
        var layout = File.ReadAllText(layoutFile).Replace("127.0.0.1:8080", $"127.0.0.1:{Port}", StringComparison.Ordinal);
        // The layouts name their instances 127.0.0.1:8081, :8082, … in order.
        for (var i = 0; i < instances.Length; i++)
            layout = layout.Replace($"127.0.0.1:{8081 + i}", $"127.0.0.1:{instances[i]}", StringComparison.Ordinal);
        File.WriteAllText(ConfigFile, layout);
        _process = Process.Start(Start("daemon off;")) ?? throw new InvalidOperationException("nginx did not start");
        LoopbackListener.WaitFor(Port, _process, "nginx", TimeSpan.FromSeconds(30), () => _process.HasExited ? _process.StandardError.ReadToEnd() : ErrorLog);
    }

    public static bool IsInstalled => File.Exists(Binary);

    public int Port { get; }

    public string BaseUrl => $"http://127.0.0.1:{Port}";

    public string AccessLog => File.Exists(_prefix.File("access.log")) ? File.ReadAllText(_prefix.File("access.log")) : "";

    public string ErrorLog => File.Exists(_prefix.File("error.log")) ? File.ReadAllText(_prefix.File("error.log")) : "";

    private string ConfigFile => _prefix.File("nginx.conf");

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            using var stop = Process.Start(Start(null, "stop"));
            stop?.WaitForExit(10_000);
            if (!_process.WaitForExit(10_000)) _process.Kill(entireProcessTree: true);
        }
        _process.Dispose();
        _prefix.Dispose();
    }

    private ProcessStartInfo Start(string? directives, string? signal = null)
    {
        var start = new ProcessStartInfo(Binary) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-p", _prefix.Path + "/", "-c", ConfigFile }) start.ArgumentList.Add(a);
        if (directives is not null)
        {
            start.ArgumentList.Add("-g");
            start.ArgumentList.Add(directives);
        }
        if (signal is not null)
        {
            start.ArgumentList.Add("-s");
            start.ArgumentList.Add(signal);
        }
        return start;
    }
}
