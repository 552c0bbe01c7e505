namespace Brickfall.Physics;

/// <summary>Growable event list reused from step to step.</summary>
internal sealed class EventBuffer
{
    private PhysicsEvent[] _items = new PhysicsEvent[64];
    private int _count;

    public ReadOnlySpan<PhysicsEvent> Items => new(_items, 0, _count);

    public void Clear()
    {
        // Drop the body references so removed bodies can be collected.
        Array.Clear(_items, 0, _count);
        _count = 0;
    }

    public void Add(in PhysicsEvent item)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[_count++] = item;
    }
}
