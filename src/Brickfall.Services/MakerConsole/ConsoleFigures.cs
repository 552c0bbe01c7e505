namespace Brickfall.Services.MakerConsole;

/// <summary>Everything the console's first page shows for one range of days and one run.</summary>
public sealed record ConsoleFigures(
    string From,
    string To,
    string Run,
    PlayerFigures Players,
    PlayFigures Play,
    IReadOnlyList<AdFigures> Ads,
    IReadOnlyList<PromotionFigures> Promotions)
{
    public MoneyFigures? Money { get; init; }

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
    double? SessionLengthSeconds);

/// <summary>Of the installs first seen on <see cref="Cohort"/>, how many came back one day and seven days later.</summary>
public sealed record RetentionRow(string Cohort, long Installs, long Day1, long Day7, double? Day1Rate, double? Day7Rate);

public sealed record PlayFigures(
    long GamesStarted,
    IReadOnlyList<FloorStep> Floors,
    long GameOvers,
    long Continues,
    long ContinuesWithCoins,
    long ContinuesWithVideo);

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
    double? ImpressionsPerDailyPlayer);

public sealed record PromotionFigures(
    string Game,
    long Shown,
    long StorePage,
    long Installed,
    long Collected,
    double? ShownToStore,
    double? StoreToInstall,
    double? InstallToCollect);
