namespace Brickfall.Services.MakerConsole;

/// <summary>
/// What the impressions paid, in USD at the sandbox networks' made-up prices: in all, per day (the players' days),
/// per network and kind with eCPM (revenue per thousand impressions), ARPDAU (revenue over the sum of daily active
/// players) and revenue per install by install-day cohort, cumulative through day 1, 7 and 30.
/// </summary>
public sealed record MoneyFigures(
    double Revenue,
    IReadOnlyList<double> RevenueByDay,
    IReadOnlyList<NetworkRevenue> Networks,
    double? Ecpm,
    double? Arpdau,
    IReadOnlyList<CohortRevenue> Cohorts)
{
    public string Prices => "sandbox prices";
    public string Currency => "USD";
}
