namespace Brickfall.Phone.Analytics;

/// <summary>The names of the events the console reads.</summary>
public static class EventNames
{
    public const string SessionStart = "session_start";
    public const string SessionEnd = "session_end";
    public const string GameStart = "game_start";
    public const string FloorReached = "floor_reached";
    public const string GameOver = "game_over";
    public const string Continue = "continue";
    public const string AdImpression = "ad_impression";
    public const string AdClick = "ad_click";
    public const string AdReward = "ad_reward";
    public const string AdCloseEarly = "ad_close_early";
    public const string PromoShown = "promo_shown";
    public const string StorePage = "store_page";
    public const string Install = "install";
    public const string PromoCollected = "promo_collected";
    /// <summary>The collector refused events by their line and they were set aside in the data folder.</summary>
    public const string OutboxQuarantined = "outbox_quarantined";
}
