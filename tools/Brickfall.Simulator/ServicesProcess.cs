using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Brickfall.Simulator;

/// <summary>
/// The services program run as a child process on a loopback port the system chooses, with its data in a folder of
/// the run; it is stopped with SIGTERM, so a store can close its files cleanly. Options are passed on only when the
/// program lists them in its usage, so a simulator and services of different ages still work together.
/// </summary>
public sealed partial class ServicesProcess : IAsyncDisposable
{
    public const string ProgramFile = "Brickfall.Services.dll";
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan StopLimit = TimeSpan.FromSeconds(20);

    private readonly Process _process;

    private ServicesProcess(Process process, string baseUrl)
    {
        _process = process;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    /// <summary>Processor time the services have used so far.</summary>
    public TimeSpan Cpu
    {
        get
        {
            try { return _process.TotalProcessorTime; }
            catch (InvalidOperationException) { return TimeSpan.Zero; }
        }
    }

    public static async Task<ServicesProcess> StartAsync(string programFolder, string dataFolder, string? store, string? contentFolder,
        TextWriter log, CancellationToken token)
    {
        var program = System.IO.Path.Combine(programFolder, ProgramFile);
        if (!File.Exists(program)) throw new SimulationException($"{program} is missing; build the simulator first");
        Directory.CreateDirectory(dataFolder);
        var usage = await UsageAsync(program, token);
        var args = new List<string> { program, "--port", "0" };
        if (usage.Contains("--data", StringComparison.Ordinal)) args.AddRange(["--data", dataFolder]);
        if (contentFolder is not null) args.AddRange(["--content", contentFolder]);
        if (store is not null)
        {
            if (!usage.Contains("--store", StringComparison.Ordinal))
                throw new SimulationException("these services do not know --store yet; leave it out or pass --services URL");
            args.AddRange(["--store", store]);
        }

        var start = new ProcessStartInfo(DotnetHost.Path)
        {
            WorkingDirectory = dataFolder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        var process = new Process { StartInfo = start, EnableRaisingEvents = true };
        var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            if (LoopbackUrl().Match(e.Data) is { Success: true } m) listening.TrySetResult(m.Value);
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) log.WriteLine($"services: {e.Data}"); };
        process.Exited += (_, _) => listening.TrySetException(new SimulationException($"the services exited with code {process.ExitCode} before they listened"));
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            var url = await listening.Task.WaitAsync(StartLimit, token);
            return new ServicesProcess(process, url);
        }
        catch
        {
            Stop(process);
            process.Dispose();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited && kill(_process.Id, SigTerm) == 0)
        {
            using var limit = new CancellationTokenSource(StopLimit);
            try { await _process.WaitForExitAsync(limit.Token); }
            catch (OperationCanceledException) { }
        }
        Stop(_process);
        _process.Dispose();
    }

    private static void Stop(Process process)
    {
        if (process.HasExited) return;
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    private static async Task<string> UsageAsync(string program, CancellationToken token)
    {
        var start = new ProcessStartInfo(DotnetHost.Path) { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(program);
        start.ArgumentList.Add("--help");
        using var process = Process.Start(start) ?? throw new SimulationException($"cannot start {program}");
        var text = await process.StandardOutput.ReadToEndAsync(token);
        await process.WaitForExitAsync(token);
        return text;
    }

    private const int SigTerm = 15;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [GeneratedRegex(@"http://127\.0\.0\.1:[0-9]+")]
    private static partial Regex LoopbackUrl();
}
