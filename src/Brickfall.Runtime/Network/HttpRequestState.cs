namespace Brickfall.Runtime.Network;

/// <summary>Where a request ended up.</summary>
public enum HttpRequestState
{
    /// <summary>Not sent yet, or under way.</summary>
    Pending,
    /// <summary>A response arrived (any status code).</summary>
    Finished,
    /// <summary>The transfer failed: refused, reset, a body over the cap, a malformed response.</summary>
    Error,
    /// <summary>Cancelled by the caller or by shutdown.</summary>
    Aborted,
    /// <summary>No connection within the connect time-out.</summary>
    ConnectionTimedOut,
    /// <summary>The whole request took longer than its time-out.</summary>
    TimedOut,
}
