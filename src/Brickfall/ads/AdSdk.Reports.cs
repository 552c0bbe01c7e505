using Brickfall.Runtime.Analytics;

namespace Brickfall.Ads;

// The game's own named events, for the maker's console. Like every analytics report they go to the analytics game
// agent, as "onEventObject"(activity, name, map), and are dropped while it is absent.
public sealed partial class AdSdk
{
    public const int FloorReportStep = 10;

    /// <summary>A game starts: a new one, or a saved board taken up again; <paramref name="gameId"/> names the game across sessions.</summary>
    public void ReportGameStart(bool resumed, string gameId) => ReportObject(AnalyticsEvents.GameStart, resumed, gameId);

    /// <summary>The floor shown reached <paramref name="floor"/>; only every <see cref="FloorReportStep"/>th floor is reported.</summary>
    public void ReportFloorReached(int floor, string gameId)
    {
        if (floor > 0 && floor % FloorReportStep == 0) ReportObject(AnalyticsEvents.FloorReached, floor, gameId);
    }

    public void ReportGameOver(int floor, string gameId) => ReportObject(AnalyticsEvents.GameOver, floor, gameId);

    /// <summary>The player continued after a game over, paying with "coins" or "video".</summary>
    public void ReportContinue(string paid) => ReportObject(AnalyticsEvents.Continue, paid);

    /// <summary>A promoted game came on screen: in the install-reward list, or in a promotion view.</summary>
    public void ReportPromoShown(string game, string source = PromotionSources.MoreList) => ReportObject(AnalyticsEvents.PromoShown, game, source);

    /// <summary>A promotion view's promotion came on screen; its link names the app and where it was shown.</summary>
    public void ReportPromoShown(Brickfall.Promo.SelfAdUnit unit)
    {
        var (package, source) = PromotionSources.OfLink(unit.url);
        if (package.Length > 0) ReportPromoShown(package, source);
    }

    /// <summary>The coins for an installed promoted game were collected.</summary>
    public void ReportPromoCollected(string package, int coins) => ReportObject(AnalyticsEvents.PromoCollected, package, coins);

    private void ReportObject(EventSpec spec, params object?[] values) => ReportToAgent("onEventObject", activity, spec.Name, spec.Values(values));
}
