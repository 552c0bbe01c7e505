using System.Globalization;
using Brickfall.Simulator;

namespace Brickfall.Bench;

/// <summary>
/// The population simulator both ways on the same population, one after the other in one run: sessions side by side
/// in this process against a game process per session. Prints sessions per second each way, their ratio, CPU per
/// session and memory per session in flight; each way has services of its own (DuckDB) in a folder of its own.
/// </summary>
internal static class PopulationMeasure
{
    public static void Run(int players, int days)
    {
        Console.WriteLine(MachineLoad.Line("start"));
        var root = Path.Combine(Path.GetTempPath(), "brickfall-bench-population", DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
        var settings = new SimulationSettings { Players = players, Days = days, Seed = 1, LastDay = new DateOnly(2026, 12, 20) };
        var inProcess = Play(settings with { OutputFolder = Path.Combine(root, "in-process") });
        var processes = Play(settings with { OutputFolder = Path.Combine(root, "processes"), OneProcessPerSession = true });
        var ratio = processes.SessionsPerSecond > 0 ? inProcess.SessionsPerSecond / processes.SessionsPerSecond : 0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"population players={players} days={days} sessions={inProcess.Outcomes.Count} in_process_sessions_per_s={inProcess.SessionsPerSecond:F2} processes_sessions_per_s={processes.SessionsPerSecond:F2} ratio={ratio:F1} " +
            $"in_process_cpu_ms_per_session={inProcess.CpuPerSession.TotalMilliseconds:F0} processes_cpu_ms_per_session={processes.CpuPerSession.TotalMilliseconds:F0} " +
            $"in_process_mb_per_session_in_flight={inProcess.BytesPerSessionInFlight / 1048576.0:F1} process_mb_per_session={processes.BytesPerSessionInFlight / 1048576.0:F1} " +
            $"same_counts={CountsFile.Bytes(inProcess.Counts).AsSpan().SequenceEqual(CountsFile.Bytes(processes.Counts))} in_process_at_once={inProcess.Settings.PlayersAtOnce} processes_at_once={processes.Settings.PlayersAtOnce} threads={settings.Threads}"));
        Console.WriteLine(MachineLoad.Line("end"));
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }

    private static PopulationResult Play(SimulationSettings settings)
    {
        var result = Population.RunAsync(settings, TextWriter.Null).GetAwaiter().GetResult();
        RunReport.Write(result, Console.Out);
        return result;
    }
}
