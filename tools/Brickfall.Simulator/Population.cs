using System.Diagnostics;

namespace Brickfall.Simulator;

/// <summary>
/// Plays a whole population: every player in its own data folder (so its own install), its sessions one after the
/// other, many players at once, against the given services or a services program of the run's own. Then reads the
/// run's counts back: from the services' store when it has them, else from the players' own analytics files.
/// </summary>
/// <remarks>
/// This is also the simulator as a library, for tests and tools that want a population's figures in one call:
/// <code>
/// var result = await Population.RunAsync(new SimulationSettings
/// {
///     Players = 400, Days = 7, Seed = 3, LastDay = new DateOnly(2026, 12, 20),
///     ServicesUrl = services.BaseUrl,      // null: the run starts a services program of its own
///     Label = "interstitials-off",         // tells apart runs of one seed under other service settings
/// });
/// // result.Counts: per day, name, network, kind; result.Delivery: the store's view of the players' installs.
/// </code>
/// The sessions play side by side in this process, <see cref="SimulationSettings.PlayersAtOnce"/> at once on
/// <see cref="SimulationSettings.Threads"/> threads (the cores by default); <see cref="SimulationSettings.OneProcessPerSession"/> plays each as a game process instead. Without an
/// <see cref="SimulationSettings.OutputFolder"/> the players' folders go to a new folder under the temporary folder
/// (see <see cref="PopulationResult.Settings"/> for where). A run never shares a players' folder with an earlier one.
/// </remarks>
public static class Population
{
    public const string PlayersFolderName = "players";
    public const string ServicesFolderName = "services";
    public const string ExperimentResultsFile = "experiment-results.json";

    public static async Task<PopulationResult> RunAsync(SimulationSettings settings, TextWriter? log = null, CancellationToken token = default)
    {
        log ??= TextWriter.Null;
        if (settings.OutputFolder.Length == 0) settings = settings with { OutputFolder = SimulationSettings.NewOutputFolder(settings.RunTag) };
        var playersFolder = Path.Combine(settings.OutputFolder, PlayersFolderName);
        // Players carry their saves from one session to the next, so a second run into the same folders would not
        // replay the first one.
        if (Directory.Exists(playersFolder) && Directory.EnumerateFileSystemEntries(playersFolder).Any())
            throw new SimulationException($"{playersFolder} already holds players; remove it or choose another output folder");
        Directory.CreateDirectory(playersFolder);

        await using var ownServices = settings.ServicesUrl is null
            ? await ServicesProcess.StartAsync(settings.ProgramFolder, Path.Combine(settings.OutputFolder, ServicesFolderName),
                settings.Store, settings.ContentFolder, log, token)
            : null;
        var servicesUrl = settings.ServicesUrl ?? ownServices!.BaseUrl;
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
        // Services with a maker's token answer their analytics reads only to it.
        if (Environment.GetEnvironmentVariable("BRICKFALL_CONSOLE_TOKEN") is { Length: > 0 } makerToken)
            http.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", makerToken.Trim());
        if (!settings.AddToRun && await new ServicesCounts(http, servicesUrl).ReadAsync(settings, token) is { Count: > 0 } held)
            throw new SimulationException($"the run {settings.RunTag} already holds {held.Sum(c => c.Count)} events in the services' store; " +
                "pass --add-to-run to add this run's events to them, or --label to tell this run apart");
        log.WriteLine($"Simulator: {settings.Players} players over {settings.Days} days ({settings.FirstDay:yyyy-MM-dd} to " +
            $"{settings.LastDay:yyyy-MM-dd}), run {settings.RunTag}, player model {settings.Model.Fingerprint}, " +
            $"{(settings.OneProcessPerSession ? "a game process per session" : "sessions in this process")}, services {servicesUrl}, load average {LoadAverage.Read()}");

        using var experimentHttp = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
        var experiments = new ExperimentClient(experimentHttp, servicesUrl);
        if (settings.Experiment is { } experiment)
        {
            await experiments.StartAsync(experiment, token);
            log.WriteLine($"Simulator: experiment '{experiment.Name}' started ({string.Join(", ", experiment.Variants.Select(v => $"{v.Name} {v.Share:0.##}"))})");
        }

        using (var announce = new HttpClient { Timeout = TimeSpan.FromSeconds(30) })
            await ModelAnnouncement.PostAsync(announce, servicesUrl, settings, log, token);

        var cpuBefore = GamesCpu(settings);
        using var self = Process.GetCurrentProcess();
        var residentBefore = self.WorkingSet64;
        var servicesCpuBefore = ownServices?.Cpu ?? TimeSpan.Zero;
        var wall = Stopwatch.StartNew();
        var (plans, outcomes, _) = await PlayAllAsync(settings, playersFolder, servicesUrl, log, token);
        wall.Stop();
        var gamesCpu = GamesCpu(settings) - cpuBefore;
        self.Refresh();
        var perSession = settings.OneProcessPerSession
            ? ChildProcessCpu.LargestResidentBytes()
            : Math.Max(0, self.PeakWorkingSet64 - residentBefore) / Math.Max(1, Math.Min(settings.PlayersAtOnce, settings.Players));
        var servicesCpu = (ownServices?.Cpu ?? TimeSpan.Zero) - servicesCpuBefore;

        var (counts, source) = await ReadCountsAsync(settings, [new ServicesCounts(http, servicesUrl), new PlayerFolderCounts(playersFolder)], token);
        var played = plans.Where(p => p.Sessions.Count > 0).Select(p => PlayerFolder(playersFolder, p.Player)).ToList();
        var delivery = await DeliveryCheck.ReadAsync(http, servicesUrl, played, token);
        System.Text.Json.JsonElement? experimentResults = null;
        if (settings.Experiment is { } ran)
        {
            experimentResults = await experiments.ResultsAsync(ran.Name, settings.RunTag, token);
            await File.WriteAllTextAsync(Path.Combine(settings.OutputFolder, ExperimentResultsFile), experimentResults.Value.GetRawText(), token);
        }
        return new PopulationResult
        {
            ExperimentResults = experimentResults,
            Settings = settings,
            ServicesUrl = servicesUrl,
            Plans = plans,
            Outcomes = outcomes,
            Counts = counts,
            CountsSource = source,
            Delivery = delivery,
            PlayWall = wall.Elapsed,
            GamesCpu = gamesCpu,
            BytesPerSessionInFlight = perSession,
            ServicesCpu = servicesCpu,
        };
    }

    /// <summary>The first source that has counts for the run.</summary>
    public static async Task<(IReadOnlyList<DayCount> Counts, string Source)> ReadCountsAsync(SimulationSettings settings,
        IReadOnlyList<IEventCounts> sources, CancellationToken token)
    {
        foreach (var source in sources)
            if (await source.ReadAsync(settings, token) is { } counts) return (counts, source.Description);
        return ([], "no source");
    }

    // Game processes are counted when they have been waited for; sessions in this process are this process's time.
    private static TimeSpan GamesCpu(SimulationSettings settings) =>
        settings.OneProcessPerSession ? ChildProcessCpu.Total() : Process.GetCurrentProcess().TotalProcessorTime;

    public static string PlayerFolder(string playersFolder, int player) => Path.Combine(playersFolder, $"player-{player:D4}");

    private static async Task<(IReadOnlyList<PlayerPlan>, IReadOnlyList<SessionOutcome>, ProgressReport)> PlayAllAsync(
        SimulationSettings settings, string playersFolder, string servicesUrl, TextWriter log, CancellationToken token)
    {
        var outcomes = new List<SessionOutcome>();
        var journeys = Enumerable.Range(0, settings.Players).Select(p => new PlayerJourney(settings, settings.Model, p)).ToList();
        var days = journeys.Sum(j => j.DaysInRun);
        // Read while players play: a slightly stale sum is good enough for the time left.
        var progress = new ProgressReport(log, settings.ProgressBar, settings.ProgressEvery, () => journeys.Sum(j => j.DaysDecided) / (double)days);
        var clicks = settings.Model.ClicksArgument;
        // The earliest installs first: they have the most days to play, so the last minutes are not one long player
        // playing alone.
        var order = journeys.OrderBy(j => j.InstallDay).ThenBy(j => j.Player).ToList();
        await SessionWorkers.RunAsync(order, settings.PlayersAtOnce, settings.Threads, async (journey, ct) =>
        {
            var folder = PlayerFolder(playersFolder, journey.Player);
            SessionFacts? held = null;
            while (journey.Next(held) is { } session)
            {
                ct.ThrowIfCancellationRequested();
                var outcome = settings.OneProcessPerSession
                    ? await GameSession.PlayAsync(settings.ProgramFolder, session, folder, servicesUrl, settings.RunTag, clicks, ct)
                    : await InProcessSession.PlayAsync(session, folder, servicesUrl, settings.RunTag, clicks);
                held = outcome.Facts;
                lock (outcomes) outcomes.Add(outcome);
                if (!outcome.Succeeded)
                    progress.Note($"Simulator: player {journey.Player} day {session.Day} ended with code {outcome.ExitCode}: {outcome.Tail}");
                if (outcome.Outbox is { Left: > 0 } outbox)
                    progress.Note($"Simulator: player {journey.Player} day {session.Day} left {outbox.Left} events in its outbox ({outbox.Sent} sent)");
                progress.SessionEnded(outcome);
            }
        }, token);
        progress.Finish();
        return (journeys.Select(j => j.Plan).ToList(), outcomes, progress);
    }
}
