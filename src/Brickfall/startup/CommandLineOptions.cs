using Brickfall.Platform;
using Brickfall.Runtime;

namespace Brickfall.Startup;

/// <summary>What the command line asked for.</summary>
public sealed class CommandLineOptions
{
    /// <summary>Where saves and the log go; null for the user's default data folder.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>Which device the game behaves as.</summary>
    public AppPlatform Profile { get; set; } = AppPlatform.Phone;

    /// <summary>Run without a window, as fast as possible, on the simulated clock.</summary>
    public bool Headless { get; set; }

    /// <summary>Stop after this many frames; null runs until the game quits or the window closes.</summary>
    public int? Frames { get; set; }

    /// <summary>Seed for the game's random numbers; null leaves them unseeded.</summary>
    public int? Seed { get; set; }

    /// <summary>PNG file to write one frame of the window into.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>The frame <see cref="ScreenshotPath"/> shows; null means <see cref="CommandLine.DefaultScreenshotFrame"/>.</summary>
    public int? ScreenshotFrame { get; set; }

    /// <summary>The built-in player plays.</summary>
    public bool Autoplay { get; set; }

    /// <summary>With <see cref="Autoplay"/>: turns to play before the run ends; null plays on.</summary>
    public int? Turns { get; set; }

    /// <summary>With <see cref="Autoplay"/>: how likely the player is to tap each ad it sees; null taps none.</summary>
    public Gameplay.AdClickChances? AdClicks { get; set; }

    /// <summary>Echo informational log lines to the console too, not only warnings and errors.</summary>
    public bool Verbose { get; set; }

    /// <summary>Sandbox ads to put over the game for a look at them (KIND or KIND:NETWORK); null shows none.</summary>
    public string? AdDemo { get; set; }

    /// <summary>The services' base URL or "off"; null leaves it to the environment, the settings file or the embedded server.</summary>
    public string? Services { get; set; }

    /// <summary>The simulated moment the game's clock starts at; null keeps the real time.</summary>
    public DateTimeOffset? StartTime { get; set; }

    /// <summary>The tag set as "run" on every analytics event of this run (a simulator run's seed and set-up); null for none.</summary>
    public string? RunTag { get; set; }

    /// <summary>Print the usage and exit.</summary>
    public bool ShowHelp { get; set; }

    /// <summary>Print the version and exit.</summary>
    public bool ShowVersion { get; set; }
}
