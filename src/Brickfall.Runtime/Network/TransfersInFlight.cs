namespace Brickfall.Runtime.Network;

/// <summary>The count of one run's transfers whose completion has not been posted yet; also the lock they are awaited on.</summary>
internal sealed class TransfersInFlight
{
    public int Count;

    /// <summary>Completed when the count next reaches zero; made by the first waiter that finds transfers in flight.</summary>
    public TaskCompletionSource? Idle;
}
