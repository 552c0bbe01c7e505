using Brickfall.Runtime.Network;

namespace Brickfall.Platform;

/// <summary>The final states of a <see cref="WebRequest"/>.</summary>
public enum WebRequestState
{
    Pending = HttpRequestState.Pending,
    Finished = HttpRequestState.Finished,
    Error = HttpRequestState.Error,
    Aborted = HttpRequestState.Aborted,
    ConnectionTimedOut = HttpRequestState.ConnectionTimedOut,
    TimedOut = HttpRequestState.TimedOut,
}
