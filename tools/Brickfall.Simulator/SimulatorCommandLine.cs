using System.Globalization;

namespace Brickfall.Simulator;

/// <summary>The simulator's command line.</summary>
public static class SimulatorCommandLine
{
    public const string Usage = """
        Usage: Brickfall.Simulator [options]

        Plays a seeded population of players against the game's services and reports what the services took.
          --players N            players, each with its own data folder and install (default 200)
          --days N               simulated days, up to --last-day (default 14)
          --seed N               the run's seed: the same seed plays the same sessions (default 1)
          --last-day YYYY-MM-DD  the last simulated day, UTC (default today)
          --session-seconds A-B  simulated length of a session, drawn from A to B seconds (default 120-300)
          --parallel N           players playing at once (default: 4 per thread in this process, 1 per thread
                                 with --processes)
          --threads N            threads playing the sessions (default: the number of cores)
          --processes            each session a game process of its own instead of a run in this process (slower;
                                 for checking that both ways give the same figures)
          --services URL         play against these services (default: start the services program on a loopback port)
          --store STORE          with the run's own services: their store (duckdb or postgres://...)
          --content DIR          with the run's own services: their content folder (default: theirs)
          --experiment FILE      run the population under this experiment (the JSON the console's API takes): it is
                                 defined and started before the first session, and its results for the run are
                                 printed and written to experiment-results.json
          --model FILE           the players' habits (default: the built-in player-model.json; see docs/simulator.md)
          --out DIR              where the players' folders go (default: a new folder under the temporary folder)
          --label TEXT           added to the run's tag, to tell apart runs of one seed under other service settings
          --add-to-run           let this run add its events to a tag that already holds events (refused otherwise)
          --help                 print this help
        """;

    /// <summary>The settings asked for, or null for --help; throws <see cref="SimulationException"/> for a bad line.</summary>
    public static SimulationSettings? Parse(IReadOnlyList<string> args)
    {
        var settings = new SimulationSettings();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (name == "--help") return null;
            if (name == "--processes")
            {
                settings = settings with { OneProcessPerSession = true };
                continue;
            }
            if (name == "--add-to-run")
            {
                settings = settings with { AddToRun = true };
                continue;
            }
            if (i + 1 >= args.Count) throw new SimulationException($"{name} needs a value");
            var value = args[++i];
            settings = name switch
            {
                "--players" => settings with { Players = Count(name, value) },
                "--days" => settings with { Days = Count(name, value) },
                "--seed" => settings with { Seed = Number(name, value) },
                "--last-day" => settings with { LastDay = Day(name, value) },
                "--session-seconds" => Lengths(settings, name, value),
                "--parallel" => settings with { Parallel = Count(name, value) },
                "--threads" => settings with { Threads = Count(name, value) },
                "--services" => settings with { ServicesUrl = Url(name, value) },
                "--store" => settings with { Store = value },
                "--content" => settings with { ContentFolder = Path.GetFullPath(value) },
                "--model" => settings with { Model = PlayerModel.Load(value) },
                "--out" => settings with { OutputFolder = value },
                "--label" => settings with { Label = Label(name, value) },
                "--experiment" => settings with { Experiment = Experiment(name, value) },
                _ => throw new SimulationException($"unknown argument '{name}'"),
            };
        }
        if (settings.Store is not null && settings.ServicesUrl is not null)
            throw new SimulationException("--store is for the run's own services; leave out --services or --store");
        if (settings.ContentFolder is not null && settings.ServicesUrl is not null)
            throw new SimulationException("--content is for the run's own services; leave out --services or --content");
        var output = settings.OutputFolder.Length > 0 ? settings.OutputFolder : SimulationSettings.NewOutputFolder(settings.RunTag);
        return settings with { OutputFolder = Path.GetFullPath(output) };
    }

    private static int Number(string name, string value) =>
        int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new SimulationException($"{name} wants a whole number, not '{value}'");

    private static int Count(string name, string value) =>
        Number(name, value) is var n and >= 1 ? n : throw new SimulationException($"{name} wants at least 1, not '{value}'");

    private static DateOnly Day(string name, string value) =>
        DateOnly.TryParseExact(value, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)
            ? day
            : throw new SimulationException($"{name} wants a day as YYYY-MM-DD, not '{value}'");

    private static SimulationSettings Lengths(SimulationSettings settings, string name, string value)
    {
        var parts = value.Split('-');
        if (parts.Length != 2) throw new SimulationException($"{name} wants A-B (seconds), not '{value}'");
        var (min, max) = (Count(name, parts[0]), Count(name, parts[1]));
        return min <= max ? settings with { MinSessionSeconds = min, MaxSessionSeconds = max }
            : throw new SimulationException($"{name} wants A no larger than B, not '{value}'");
    }

    private static string Url(string name, string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https"
            ? value.TrimEnd('/')
            : throw new SimulationException($"{name} wants an http(s) URL, not '{value}'");

    // The tag travels in every event (at most 100 characters there) and in file names: letters, digits and - . _ only.
    private static string Label(string name, string value) =>
        value.Length is >= 1 and <= 40 && value.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '_')
            ? value
            : throw new SimulationException($"{name} wants 1 to 40 letters, digits, '-', '.' or '_', not '{value}'");

    private static Brickfall.Services.Experiments.ExperimentDefinition Experiment(string name, string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SimulationException($"{name}: cannot read {path}: {e.Message}");
        }
        var definition = Brickfall.Services.Experiments.ExperimentJson.ReadDefinition(text);
        var networks = Brickfall.Phone.AdNetworks.SandboxNetworks.Names;
        return Brickfall.Services.Experiments.ExperimentRules.Refusal(definition, networks.ToList()) is { } refused
            ? throw new SimulationException($"{name} {path}: {refused}")
            : definition!;
    }
}
