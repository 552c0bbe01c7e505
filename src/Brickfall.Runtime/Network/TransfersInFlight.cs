namespace Brickfall.Runtime.Network;

/// <summary>The count of one run's transfers whose completion has not been posted yet; also the lock they are awaited on.</summary>
internal sealed class TransfersInFlight
{
    public int Count;
}
