namespace Brickfall.Runtime.Analytics;

/// <summary>
/// Every analytics event of the system, declared once: the game, the emulated phone, the services and the population
/// simulator all name events and their arguments from here. Besides its arguments every event carries the fields of
/// <see cref="EventFields"/>, the game's version and profile among them.
/// </summary>
public static class AnalyticsEvents
{
    /// <summary>Every call that reaches one of the phone's analytics classes is an event "report." + the method.</summary>
    public const string AgentCallPrefix = "report.";

    public static readonly EventSpec SessionStart = new("session_start", EventSender.Phone, []);
    public static readonly EventSpec SessionEnd = new("session_end", EventSender.Phone, [EventArgSpecs.LengthSeconds]);

    public static readonly EventSpec GameStart = new("game_start", EventSender.Game, [EventArgSpecs.Resumed, EventArgSpecs.GameId]);
    public static readonly EventSpec FloorReached = new("floor_reached", EventSender.Game, [EventArgSpecs.Floor, EventArgSpecs.GameId]);
    public static readonly EventSpec GameOver = new("game_over", EventSender.Game, [EventArgSpecs.Floor, EventArgSpecs.GameId]);
    public static readonly EventSpec Continue = new("continue", EventSender.Game, [EventArgSpecs.Paid]);
    /// <summary>A promotion came on screen: the promoted app and where (<see cref="PromotionSources"/>).</summary>
    public static readonly EventSpec PromoShown = new("promo_shown", EventSender.Game, [EventArgSpecs.Game, EventArgSpecs.Source]);
    public static readonly EventSpec PromoCollected = new("promo_collected", EventSender.Game, [EventArgSpecs.Package, EventArgSpecs.Coins]);

    public static readonly EventSpec StorePage = new("store_page", EventSender.Store, [EventArgSpecs.Package, EventArgSpecs.Referrer]);
    /// <summary>The app of the open store page was installed; the referrer is the page's.</summary>
    public static readonly EventSpec Install = new("install", EventSender.Store, [EventArgSpecs.Package, EventArgSpecs.Referrer]);

    public static readonly EventSpec AdImpression = new("ad_impression", EventSender.AdNetwork, [EventArgSpecs.ValueMicros, EventArgSpecs.Currency, EventArgSpecs.Precision]);
    public static readonly EventSpec AdClick = new("ad_click", EventSender.AdNetwork, []);
    public static readonly EventSpec AdReward = new("ad_reward", EventSender.AdNetwork, []);
    public static readonly EventSpec AdCloseEarly = new("ad_close_early", EventSender.AdNetwork, []);

    /// <summary>The collector refused events by their line and the phone set them aside in its data folder.</summary>
    public static readonly EventSpec OutboxQuarantined = new("outbox_quarantined", EventSender.Phone, [EventArgSpecs.Count, EventArgSpecs.Reason]);

    public static readonly EventSpec AdRequest = new("ad_request", EventSender.AdServer, [EventArgSpecs.Unit]);
    public static readonly EventSpec AdFill = new("ad_fill", EventSender.AdServer, [EventArgSpecs.Unit]);
    public static readonly EventSpec AdNoFill = new("ad_no_fill", EventSender.AdServer, [EventArgSpecs.Unit]);

    /// <summary>An install was handed its variant of a running experiment with its online parameters.</summary>
    public static readonly EventSpec ExperimentEnrolled = new("experiment_enrolled", EventSender.OnlineParameters, [EventArgSpecs.Experiment, EventArgSpecs.Variant]);

    /// <summary>A simulated run's player model, one number per event, dated at the start of the run's first day.</summary>
    public static readonly EventSpec SimModel = new("sim_model", EventSender.Simulator, [EventArgSpecs.Parameter]);

    public static readonly IReadOnlyList<EventSpec> All =
    [
        SessionStart, SessionEnd, GameStart, FloorReached, GameOver, Continue, PromoShown, PromoCollected, StorePage, Install,
        AdImpression, AdClick, AdReward, AdCloseEarly, OutboxQuarantined, AdRequest, AdFill, AdNoFill, ExperimentEnrolled, SimModel,
    ];

    private static readonly Dictionary<string, EventSpec> ByName = All.ToDictionary(e => e.Name, StringComparer.Ordinal);

    /// <summary>The declared event of that name, or null (an agent call, or a name nothing declares).</summary>
    public static EventSpec? Find(string name) => ByName.GetValueOrDefault(name);

    public static bool IsAgentCall(string name) => name.StartsWith(AgentCallPrefix, StringComparison.Ordinal);
}
