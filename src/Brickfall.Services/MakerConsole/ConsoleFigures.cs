namespace Brickfall.Services.MakerConsole;

/// <summary>Everything the console's first page shows for one range of days and one run (null: every run).</summary>
public sealed record ConsoleFigures(
    string From,
    string To,
    string? Run,
    PlayerFigures Players,
    PlayFigures Play,
    IReadOnlyList<AdFigures> Ads,
    IReadOnlyList<PromotionFigures> Promotions)
{
    public MoneyFigures? Money { get; init; }

    /// <summary>The game version and profile the figures keep to; null for all.</summary>
    public string? Version { get; init; }

    public string? Profile { get; init; }

    /// <summary>For a simulated run: the player model it was played with, as "name=value" (empty for real players).</summary>
    public IReadOnlyList<string> PlayerModel { get; init; } = [];
}

/// <summary>Per-day series share <see cref="Days"/> as their x axis.</summary>
public sealed record PlayerFigures(
    IReadOnlyList<string> Days,
    IReadOnlyList<long> NewInstalls,
    IReadOnlyList<long> DailyActive,
    IReadOnlyList<long> Sessions,
    IReadOnlyList<RetentionRow> Retention,
    double? Day1Retention,
    double? Day7Retention,
    long TotalInstalls,
    double AverageDailyActive,
    double? SessionsPerPlayer,
    double? SessionLengthSeconds)
{
    /// <summary>Distinct players with a session in the 7 (30) days ending on the range's last day.</summary>
    public long WeeklyActive { get; init; }

    public long MonthlyActive { get; init; }

    /// <summary>D1, D3, D7, D14, D30: of the cohorts old enough to tell, the share with a session that many days after install.</summary>
    public IReadOnlyList<RetentionPoint> RetentionDays { get; init; } = [];

    /// <summary>The same for every day 0 to 30 since install: the retention curve.</summary>
    public IReadOnlyList<RetentionPoint> RetentionCurve { get; init; } = [];
}

/// <summary>Of the installs of the cohorts that can tell, how many had a session <see cref="Day"/> days after install.</summary>
public sealed record RetentionPoint(int Day, long Installs, long Retained, double? Rate);

/// <summary>Of the installs first seen on <see cref="Cohort"/>, how many came back one day and seven days later.</summary>
public sealed record RetentionRow(string Cohort, long Installs, long Day1, long Day7, double? Day1Rate, double? Day7Rate)
{
    /// <summary>The cohort grid's row: installs with a session on each day since install (index), null for days after the range.</summary>
    public IReadOnlyList<long?> Active { get; init; } = [];
}

public sealed record PlayFigures(
    long GamesStarted,
    IReadOnlyList<FloorStep> Floors,
    long GameOvers,
    long Continues,
    long ContinuesWithCoins,
    long ContinuesWithVideo)
{
    /// <summary>Games started afresh; <see cref="GamesStarted"/> holds these and the saved boards taken up again.</summary>
    public long NewGames { get; init; }

    public long ResumedBoards { get; init; }

    /// <summary>
    /// The new games of the range that the floors follow: those whose start named its game (every game since games
    /// carry an id; <see cref="NewGames"/> also counts older starts, whose boards cannot be followed).
    /// </summary>
    public long FloorGames { get; init; }
}

/// <summary>New games of the range whose board reached <see cref="Floor"/> in any session, and their share of <see cref="PlayFigures.FloorGames"/>.</summary>
public sealed record FloorStep(int Floor, long Games, double? Share);

public sealed record AdFigures(
    string Network,
    string Kind,
    long Requests,
    long Fills,
    double? FillRate,
    long Impressions,
    double? ShowRate,
    long Clicks,
    long Completions,
    double? CompletionRate,
    double? ImpressionsPerDailyPlayer)
{
    /// <summary>Clicks over impressions.</summary>
    public double? ClickThroughRate { get; init; }
}

public sealed record PromotionFigures(
    string Game,
    long Shown,
    long StorePage,
    long Installed,
    long Collected,
    double? ShownToStore,
    double? StoreToInstall,
    double? InstallToCollect)
{
    /// <summary>The row that totals a game's sources.</summary>
    public const string AllSources = "all";

    /// <summary>"interstitial", "more", "quit", "icon", "" for a referrer of none of them, or <see cref="AllSources"/>.</summary>
    public string Source { get; init; } = AllSources;
}
