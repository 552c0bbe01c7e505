using System.Globalization;

namespace Brickfall.Simulator;

/// <summary>What one simulator run plays, where it keeps the players' folders and which services it talks to.</summary>
public sealed record SimulationSettings
{
    public int Players { get; init; } = 200;
    public int Days { get; init; } = 14;
    public int Seed { get; init; } = 1;

    /// <summary>The last simulated day (UTC); the run covers <see cref="Days"/> days up to it.</summary>
    public DateOnly LastDay { get; init; } = DateOnly.FromDateTime(DateTime.UtcNow);

    public int MinSessionSeconds { get; init; } = 120;
    public int MaxSessionSeconds { get; init; } = 300;

    /// <summary>
    /// How many players play at once; 0 (the default) is <see cref="InFlightPerThread"/> per thread for sessions in this
    /// process, whose waits for the network hold no thread, and one per thread for game processes.
    /// </summary>
    public int Parallel { get; init; }

    /// <summary>The threads that play the sessions (the cores by default).</summary>
    public int Threads { get; init; } = Environment.ProcessorCount;

    /// <summary>Sessions in this process in flight per thread by default: enough that a thread finds a session that can go on.</summary>
    public const int InFlightPerThread = 4;

    /// <summary>The players playing at once, <see cref="Parallel"/> resolved.</summary>
    public int PlayersAtOnce => Parallel > 0 ? Parallel : OneProcessPerSession ? Threads : Threads * InFlightPerThread;

    /// <summary>
    /// Each session as a game process of its own, as a real phone starts the game, instead of side by side in this
    /// process: slower by far, and there to check that the two ways give the same figures.
    /// </summary>
    public bool OneProcessPerSession { get; init; }

    /// <summary>
    /// Whether this run's events may join events the store already holds under the same tag (--add-to-run); without
    /// it such a run is refused, since two populations under one tag would be counted as one.
    /// </summary>
    public bool AddToRun { get; init; }

    /// <summary>The services to play against; null starts a services program of our own on a loopback port.</summary>
    public string? ServicesUrl { get; init; }

    /// <summary>With our own services: the store setting handed to them as --store (null leaves their default).</summary>
    public string? Store { get; init; }

    /// <summary>With our own services: the content folder handed to them as --content (null leaves theirs).</summary>
    public string? ContentFolder { get; init; }

    /// <summary>The progress as a bar redrawn in place (for a terminal) rather than plain lines.</summary>
    public bool ProgressBar { get; init; }

    /// <summary>How often the progress is told: a bar often, plain lines now and then.</summary>
    public TimeSpan ProgressEvery => ProgressBar ? TimeSpan.FromSeconds(0.25) : TimeSpan.FromSeconds(10);

    /// <summary>
    /// An experiment to run the population under: defined and started on the services before the first player plays
    /// (every simulated player is a new install, so all of them take part), its results read for the run at the end.
    /// </summary>
    public Brickfall.Services.Experiments.ExperimentDefinition? Experiment { get; init; }

    /// <summary>The players' habits: the built-in model unless another is given.</summary>
    public PlayerModel Model { get; init; } = PlayerModel.Default;

    /// <summary>Where the players' data folders (and our own services' data) go; "" for a new one under the temporary folder.</summary>
    public string OutputFolder { get; init; } = "";

    /// <summary>The folder holding Brickfall.dll and Brickfall.Services.dll: by default the one this program runs from.</summary>
    public string ProgramFolder { get; init; } = AppContext.BaseDirectory;

    public DateOnly FirstDay => LastDay.AddDays(1 - Days);

    /// <summary>A new folder under the temporary folder, named by the run's tag and the moment.</summary>
    public static string NewOutputFolder(string runTag) => Path.Combine(Path.GetTempPath(), "brickfall-sim",
        $"{runTag}-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}");

    /// <summary>Added to the tag: what else differs in this run, such as a network's fill rate set from the console.</summary>
    public string Label { get; init; } = "";

    /// <summary>The tag on every event of the run: the seed and what was played, so two runs differ unless they are the same.</summary>
    public string RunTag => string.Create(CultureInfo.InvariantCulture,
        $"sim-s{Seed}-p{Players}-d{Days}-to{LastDay:yyyyMMdd}-len{MinSessionSeconds}-{MaxSessionSeconds}{(Label.Length > 0 ? "-" + Label : "")}");
}
