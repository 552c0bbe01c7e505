namespace Brickfall.Runtime.Analytics;

/// <summary>Which part of the system makes an event.</summary>
public enum EventSender
{
    /// <summary>The game's own code, through the analytics agent of the phone.</summary>
    Game,

    /// <summary>The phone's analytics SDK itself (sessions).</summary>
    Phone,

    /// <summary>The phone's store page.</summary>
    Store,

    /// <summary>A sandbox ad network's SDK on the phone (shows, clicks, rewards).</summary>
    AdNetwork,

    /// <summary>The services' ad server, which records every request and its answer.</summary>
    AdServer,

    /// <summary>The services' online parameters, which record each install handed its experiments' variants.</summary>
    OnlineParameters,

    /// <summary>The population simulator, which tells the services the player model of its run.</summary>
    Simulator,
}
