using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Brickfall.Simulator;

/// <summary>
/// Plays one planned session as a game process of its own (the simulator's --processes way): the game, headless, autoplaying with the session's seed in the player's data folder,
/// its clock started at the session's moment, for the session's simulated seconds (60 frames each), against the services.
/// </summary>
public static partial class GameSession
{
    public const string ProgramFile = "Brickfall.dll";
    public const int FramesPerSecond = 60;
    private static readonly TimeSpan WallLimit = TimeSpan.FromMinutes(5);

    public static IReadOnlyList<string> Arguments(PlannedSession session, string dataFolder, string servicesUrl, string runTag, string adClicks) =>
    [
        "--headless", "--autoplay",
        "--seed", session.GameSeed.ToString(CultureInfo.InvariantCulture),
        "--data-dir", dataFolder,
        "--start-time", session.Start.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture),
        "--frames", (session.Seconds * FramesPerSecond).ToString(CultureInfo.InvariantCulture),
        "--services", servicesUrl,
        "--run-tag", runTag,
        .. (adClicks.Length > 0 ? ["--ad-clicks", adClicks] : Array.Empty<string>()),
    ];

    public static async Task<SessionOutcome> PlayAsync(string programFolder, PlannedSession session, string dataFolder,
        string servicesUrl, string runTag, string adClicks, CancellationToken token)
    {
        var start = new ProcessStartInfo(DotnetHost.Path)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(programFolder, ProgramFile));
        foreach (var arg in Arguments(session, dataFolder, servicesUrl, runTag, adClicks)) start.ArgumentList.Add(arg);
        // The players never open a window, and their services are the ones given here, not the environment's.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("BRICKFALL_SERVICES");

        using var process = Process.Start(start) ?? throw new SimulationException("cannot start the game");
        var stdout = process.StandardOutput.ReadToEndAsync(token);
        var stderr = process.StandardError.ReadToEndAsync(token);
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(token);
        limit.CancelAfter(WallLimit);
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync(CancellationToken.None);
            token.ThrowIfCancellationRequested();
            return new SessionOutcome(session, -1, 0, $"killed after {WallLimit.TotalMinutes:0} minutes");
        }

        var output = await stdout;
        var errors = await stderr;
        return new SessionOutcome(session, process.ExitCode, SimulatedSecondsIn(output), Tail(errors.Length > 0 ? errors : output))
        {
            Outbox = OutboxReport.FromLog(dataFolder),
            Facts = SessionFacts.FromSummary(output),
        };
    }

    /// <summary>The simulated seconds the game's autoplay summary reports; 0 when it printed none.</summary>
    public static double SimulatedSecondsIn(string output) =>
        SimulatedSeconds().Match(output) is { Success: true } m ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : 0;

    /// <summary>The last lines of what a game printed, for the report of a session that failed.</summary>
    public static string Tail(string text)
    {
        var lines = text.TrimEnd().Split('\n');
        return string.Join('\n', lines.TakeLast(3));
    }

    [GeneratedRegex(@"sim_s=([0-9.]+)")]
    private static partial Regex SimulatedSeconds();
}
