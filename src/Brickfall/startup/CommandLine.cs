using System.Globalization;
using System.Text;
using Brickfall.Platform;
using Brickfall.Runtime;

namespace Brickfall.Startup;

/// <summary>
/// The game's command line: a table of options, a parser over it and the usage text made from it. To add an option,
/// add a property to <see cref="CommandLineOptions"/>, a row to <see cref="Options"/> and, if it depends on others, a
/// rule to <see cref="Validate"/>.
/// </summary>
public static class CommandLine
{
    /// <summary>The frame a screenshot shows when --at-frame is not given.</summary>
    public const int DefaultScreenshotFrame = 60;

    /// <summary>Every option the game understands, in the order the usage lists them.</summary>
    public static IReadOnlyList<CommandLineOption> Options { get; } =
    [
        new("--data-dir", "DIR", "where saves and the log go (created if missing; default: the user's data folder)", (o, v) => o.DataDirectory = v),
        new("--profile", "phone|desktop", "the device to behave as (default: phone)", (o, v) => o.Profile = ParseProfile(v)),
        new("--headless", null, "run without a window, as fast as possible, on a simulated 60 fps clock", (o, _) => o.Headless = true),
        new("--frames", "N", "stop after N frames", (o, v) => o.Frames = ParseCount("--frames", v)),
        new("--seed", "N", "seed the game's random numbers", (o, v) => o.Seed = ParseInt("--seed", v)),
        new("--screenshot", "FILE", "write one frame of the window as a PNG file, then go on", (o, v) => o.ScreenshotPath = v),
        new("--at-frame", "N", $"the frame --screenshot shows (default: {DefaultScreenshotFrame})", (o, v) => o.ScreenshotFrame = ParseCount("--at-frame", v)),
        new("--autoplay", null, "let the built-in player play (with --headless or in the window)", (o, _) => o.Autoplay = true),
        new("--turns", "N", "with --autoplay: end the run cleanly after N turns", (o, v) => o.Turns = ParseCount("--turns", v)),
        new("--ad-clicks", "NETWORK:KIND=P,...", "with --autoplay: the chance the player taps an ad it sees, per network and kind (* for any), e.g. *:interstitial=0.04,admob:banner=0.01", (o, v) => o.AdClicks = ParseAdClicks(v)),
        new("--verbose", null, "print every log line to the console, not only warnings and errors (log.txt always has them all)", (o, _) => o.Verbose = true),
        new("--ad-demo", "KIND[:NETWORK]", $"show sandbox ads over the game: banner, banner-top, interstitial or video, of {Brickfall.Phone.AdNetworks.AdNetworkDemo.NetworkChoices}", (o, v) => o.AdDemo = ParseAdDemo(v)),
        new("--services", "URL|off", $"where the game's services are (else ${ServicesSettings.EnvironmentVariable}, else \"{ServicesSettings.SettingsKey}\" in {SettingsFile.FileName} in the data folder, else a server the game starts itself on a free loopback port); off: no services", (o, v) => o.Services = ParseServices(v)),
        new("--start-time", "ISO-8601", "start the game's clock at this moment (e.g. 2026-12-11T09:00:00Z; no offset means UTC); it then moves on with the game's frames", (o, v) => o.StartTime = StartTimeOption.Parse(v)),
        new("--run-tag", "TAG", "set \"run\" on every analytics event of this run to TAG (up to 100 characters), to tell a simulated population from players", (o, v) => o.RunTag = ParseRunTag(v)),
        new("--help", null, "print this help and exit", (o, _) => o.ShowHelp = true),
        new("--version", null, "print the version and exit", (o, _) => o.ShowVersion = true),
    ];

    /// <summary>Reads the arguments; throws <see cref="CommandLineException"/> for anything it cannot run.</summary>
    public static CommandLineOptions Parse(IReadOnlyList<string> args)
    {
        var options = new CommandLineOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var (name, inline) = SplitInlineValue(arg);
            var option = Find(name) ?? throw new CommandLineException($"unknown argument '{arg}'");
            string value;
            if (option.ValueName is null)
            {
                if (inline is not null) throw new CommandLineException($"{option.Name} takes no value");
                value = "";
            }
            else if (inline is not null)
            {
                value = inline;
            }
            else if (i + 1 < args.Count)
            {
                value = args[++i];
            }
            else
            {
                throw new CommandLineException($"{option.Name} needs a value ({option.ValueName})");
            }

            if (option.ValueName is not null && value.Length == 0) throw new CommandLineException($"{option.Name} needs a value ({option.ValueName})");
            option.Apply(options, value);
        }

        if (!options.ShowHelp && !options.ShowVersion) Validate(options);
        return options;
    }

    /// <summary>The usage text listing every option of the table.</summary>
    public static string Usage()
    {
        var text = new StringBuilder();
        text.AppendLine("Usage: Brickfall [options]");
        text.AppendLine();
        text.AppendLine("Options:");
        var width = Options.Max(o => Left(o).Length) + 2;
        foreach (var option in Options) text.Append("  ").Append(Left(option).PadRight(width)).AppendLine(option.Description);
        text.AppendLine();
        text.AppendLine("Keys in the window:");
        text.AppendLine("  Escape          back: closes a dialog, pauses the game, offers to quit on the home screen (phone profile);");
        text.AppendLine("                  on the desktop profile it closes the dialog on top only");
        text.AppendLine("  F11, Alt+Enter  full screen and back");
        text.AppendLine("  F12             screenshot into the data folder's screenshots folder");
        text.AppendLine("  Tab, arrows     move the focus over a dialog's buttons (Shift+Tab back); Enter presses");
        text.AppendLine("Gamepad: left stick aims, A fires or presses, B back (as Escape), X speed-up, Y call back, d-pad moves the focus");
        text.AppendLine();
        text.AppendLine("Default data folder (saves in prefs.json, log.txt, settings.json with the window's place, screenshots):");
        text.Append("  ").AppendLine(DefaultDataFolder());
        text.AppendLine("  (on Linux ~/.local/share/com.brickfall.game, or under $XDG_DATA_HOME; on Windows %LOCALAPPDATA%\\com.brickfall.game)");
        text.AppendLine();
        text.AppendLine("Profiles:");
        text.AppendLine("  phone    the phone the game was made for: Escape is the back key (pause, close dialogs, quit offer),");
        text.AppendLine("           video offers are shown, the emulated phone answers the game's Java calls (installed apps");
        text.AppendLine("           from installed_packages.txt in the data folder, analytics), interface sounds use the");
        text.AppendLine("           low-latency player");
        text.AppendLine("  desktop  no back key (Escape closes the dialog on top), no video buttons, no Java bridge; every sound plays");
        text.AppendLine("           through the game's sources");
        return text.ToString();
    }

    /// <summary>Rules that tie options together.</summary>
    private static void Validate(CommandLineOptions o)
    {
        if (o.ScreenshotFrame is not null && o.ScreenshotPath is null) throw new CommandLineException("--at-frame needs --screenshot");
        if (o.Turns is not null && !o.Autoplay) throw new CommandLineException("--turns needs --autoplay");
        if (o.AdClicks is not null && !o.Autoplay) throw new CommandLineException("--ad-clicks needs --autoplay");
        if (o.ScreenshotPath is not null && o.Headless) throw new CommandLineException("--screenshot needs the window; leave out --headless");
        var shotFrame = o.ScreenshotFrame ?? DefaultScreenshotFrame;
        if (o.ScreenshotPath is not null && o.Frames < shotFrame)
            throw new CommandLineException($"--frames {o.Frames} stops before the screenshot frame {shotFrame}");
    }

    private static string DefaultDataFolder()
    {
        try { return Application.DefaultDataPath(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"(cannot be found here: {e.Message})"; }
    }

    private static string Left(CommandLineOption o) => o.ValueName is null ? o.Name : $"{o.Name} {o.ValueName}";

    private static CommandLineOption? Find(string name)
    {
        foreach (var option in Options)
            if (option.Name == name) return option;
        return null;
    }

    private static (string Name, string? Value) SplitInlineValue(string arg)
    {
        var eq = arg.IndexOf('=', StringComparison.Ordinal);
        return arg.StartsWith("--", StringComparison.Ordinal) && eq > 2 ? (arg[..eq], arg[(eq + 1)..]) : (arg, null);
    }

    /// <summary>A whole number; throws a <see cref="CommandLineException"/> naming the option otherwise.</summary>
    public static int ParseInt(string option, string value) =>
        int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new CommandLineException($"{option} wants a whole number, not '{value}'");

    /// <summary>A whole number of at least 1.</summary>
    public static int ParseCount(string option, string value)
    {
        var n = ParseInt(option, value);
        return n >= 1 ? n : throw new CommandLineException($"{option} wants a number of at least 1, not {n}");
    }

    private static string ParseAdDemo(string value) =>
        Brickfall.Phone.AdNetworks.AdNetworkDemo.IsValid(value) ? value : throw new CommandLineException($"--ad-demo does not know '{value}'");
    private static Gameplay.AdClickChances ParseAdClicks(string value) =>
        Gameplay.AdClickChances.Parse(value, out var problem) ?? throw new CommandLineException($"--ad-clicks: {problem}");

    private static string ParseServices(string value) =>
        ServicesSettings.IsValid(value) ? value : throw new CommandLineException($"--services wants an http(s) URL or off, not '{value}'");

    private static string ParseRunTag(string value) =>
        value.Length <= Brickfall.Phone.Analytics.DeviceAnalytics.MaxRunTagLength ? value : throw new CommandLineException($"--run-tag wants at most {Brickfall.Phone.Analytics.DeviceAnalytics.MaxRunTagLength} characters");

    private static AppPlatform ParseProfile(string value) => value.ToLowerInvariant() switch
    {
        "phone" => AppPlatform.Phone,
        "desktop" => AppPlatform.Desktop,
        _ => throw new CommandLineException($"--profile wants phone or desktop, not '{value}'"),
    };
}
