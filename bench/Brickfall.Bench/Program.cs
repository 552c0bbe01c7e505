using System.Diagnostics;
using Brickfall.Bench;

int boardRows = Array.IndexOf(args, "--rows") is var r and >= 0 && r + 1 < args.Length ? int.Parse(args[r + 1], System.Globalization.CultureInfo.InvariantCulture) : FullBoard.Rows;

if (args.Contains("--hostile"))
{
    HostileRunMeasure.Run();
    return;
}

if (args.Contains("--hostile-bodies"))
{
    HostileBodiesMeasure.Run();
    return;
}

if (args.Contains("--resume"))
{
    ResumeMeasure.Run([5_000, 29_638], [0, 3_000]);
    return;
}

if (args.Contains("--window"))
{
    Console.WriteLine(MachineLoad.Line("start"));
    int shot = Array.IndexOf(args, "--shot");
    WindowMeasure.Run(ballCount: 500, rounds: 1, shotPath: shot >= 0 && shot + 1 < args.Length ? args[shot + 1] : null, rows: boardRows);
    Console.WriteLine(MachineLoad.Line("end"));
    return;
}

if (args.Contains("--analytics-log"))
{
    AnalyticsReportMeasure.Run(reports: 20_000);
    return;
}

if (args.Contains("--turn-length"))
{
    TurnLengthMeasure.Run(turns: 2_000, seed: 1);
    return;
}

if (args.Contains("--downloads"))
{
    DownloadMeasure.Run(ballCount: 100, rounds: 3);
    return;
}

if (args.Contains("--profile-alloc"))
{
    FrameProfile.TurnAllocations(500, frames: 3_000, realTurn: !args.Contains("--flight"), rows: boardRows);
    return;
}

if (args.Contains("--profile"))
{
    FrameProfile.Run([50, 500], sampleFrames: 20_000);
    return;
}

if (args.Contains("--physics"))
{
    PhysicsComparison.Run([50, 500]);
    PhysicsComparison.BoxCounts(ballCount: 500, boxCounts: [50, 250, 850]);
    return;
}

if (args.Contains("--start"))
{
    int at = Array.IndexOf(args, "--start");
    StartMeasure.Run(at + 1 < args.Length && !args[at + 1].StartsWith("--", StringComparison.Ordinal) ? args[at + 1] : null);
    return;
}

if (args.Contains("--maths"))
{
    MathsMeasure.Run();
    return;
}

if (args.Contains("--flight"))
{
    FrameComparison.Run([50, 200, 500], realTurn: false);
    return;
}

if (args.Contains("--turn"))
{
    FrameComparison.Run([50, 500], realTurn: true);
    return;
}

if (args.Contains("--population"))
{
    int Number(string name, int fallback) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture) : fallback;
    PopulationMeasure.Run(players: Number("--players", 300), days: Number("--days", 7));
    return;
}

if (args.Contains("--services-speed"))
{
    ServicesSpeed.Run(args);
    return;
}

if (args.Contains("--analytics"))
{
    if (args.Contains("--device"))
    {
        DeviceAnalyticsMeasure.Run(reports: 100_000);
        return;
    }
    var quick = args.Contains("--quick");
    int[] sizes = quick ? [100_000] : args.Contains("--million") ? [1_000_000] : [1_000_000, 10_000_000];
    AnalyticsStoreMeasure.Run(sizes, postgres: !args.Contains("--duckdb-only"));
    CollectorMeasure.Run(senders: 50, batchesPerSender: quick ? 4 : 40, eventsPerBatch: 100, postgres: !args.Contains("--duckdb-only"));
    return;
}

if (args.Contains("--autoplay"))
{
    AutoplayMeasure.Run(ballCount: 100, turns: 20);
    return;
}

Console.WriteLine(MachineLoad.Line("start"));

// Autoplay first, in a process of its own, so it is measured from a cold start as a player's run would be.
AutoplayInFreshProcess();
PhysicsComparison.Run([50, 200, 500]);
PhysicsComparison.BoxCounts(ballCount: 500, boxCounts: [50, 250, 850]);
PhysicsComparison.SpeedDrift(ballCount: 100, steps: 3000);
FrameComparison.Run([50, 200, 500], realTurn: false);
FrameComparison.Run([50, 200, 500], realTurn: true);
ResumeMeasure.Run([5_000, 29_638], [0, 3_000]);
AnalyticsReportMeasure.Run(reports: 20_000);
DeviceAnalyticsMeasure.Run(reports: 100_000);
DownloadMeasure.Run(ballCount: 100, rounds: 3);
Console.WriteLine(MachineLoad.Line("end"));

static void AutoplayInFreshProcess()
{
    string self = Environment.ProcessPath ?? throw new InvalidOperationException("No process path.");
    var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
    if (Path.GetFileNameWithoutExtension(self) == "dotnet")
    {
        start.ArgumentList.Add(typeof(AutoplayMeasure).Assembly.Location);
    }

    start.ArgumentList.Add("--autoplay");
    using Process child = Process.Start(start) ?? throw new InvalidOperationException("Could not start the autoplay run.");
    Console.Write(child.StandardOutput.ReadToEnd());
    child.WaitForExit();
}
