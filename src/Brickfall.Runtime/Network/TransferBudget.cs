namespace Brickfall.Runtime.Network;

/// <summary>
/// The bytes that bodies of all transfers together may hold in memory. A transfer reserves what its body may grow to
/// before it reads it and gives it back when it is done; a reservation that does not fit waits, in the order asked,
/// until earlier ones are given back. One reservation is never larger than the whole budget, so it always fits alone.
/// </summary>
public sealed class TransferBudget(long capacity)
{
    private readonly object _lock = new();
    private readonly LinkedList<(long Bytes, TaskCompletionSource Ready)> _waiting = new();
    private long _capacity = capacity;
    private long _held;
    private long _peak;

    /// <summary>Bytes all transfers together may hold.</summary>
    public long Capacity
    {
        get { lock (_lock) return _capacity; }
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            lock (_lock) _capacity = value;
            Release(0);
        }
    }

    /// <summary>Bytes reserved right now.</summary>
    public long Held { get { lock (_lock) return _held; } }

    /// <summary>The most bytes reserved at once since the last <see cref="ResetPeak"/>.</summary>
    public long Peak { get { lock (_lock) return _peak; } }

    /// <summary>Reservations waiting for room.</summary>
    public int Waiting { get { lock (_lock) return _waiting.Count; } }

    public void ResetPeak()
    {
        lock (_lock) _peak = _held;
    }

    /// <summary>Reserves up to <paramref name="bytes"/> (no more than the capacity); returns what was reserved.</summary>
    public async Task<long> ReserveAsync(long bytes, CancellationToken token)
    {
        LinkedListNode<(long, TaskCompletionSource)> node;
        lock (_lock)
        {
            bytes = Math.Clamp(bytes, 0, _capacity);
            if (_waiting.Count == 0 && _held + bytes <= _capacity)
            {
                Take(bytes);
                return bytes;
            }
            node = _waiting.AddLast((bytes, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)));
        }
        try
        {
            await node.Value.Item2.Task.WaitAsync(token).ConfigureAwait(false);
            return bytes;
        }
        catch (OperationCanceledException)
        {
            lock (_lock)
            {
                // Granted at the very moment of the cancel: hand the bytes back.
                if (node.List is null) Release(bytes);
                else _waiting.Remove(node);
            }
            throw;
        }
    }

    /// <summary>Gives back <paramref name="bytes"/> and lets waiting reservations in, oldest first.</summary>
    public void Release(long bytes)
    {
        lock (_lock)
        {
            _held -= bytes;
            while (_waiting.First is { } first && _held + first.Value.Bytes <= _capacity)
            {
                _waiting.RemoveFirst();
                Take(first.Value.Bytes);
                first.Value.Ready.TrySetResult();
            }
        }
    }

    private void Take(long bytes)
    {
        _held += bytes;
        _peak = Math.Max(_peak, _held);
    }
}
