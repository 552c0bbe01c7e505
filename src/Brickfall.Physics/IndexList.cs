namespace Brickfall.Physics;

/// <summary>Small growable list of ints that never shrinks, so it stops allocating once warmed up.</summary>
internal sealed class IndexList
{
    private int[] _items = new int[16];

    public int Count { get; private set; }

    public int this[int index] => _items[index];

    public void Clear() => Count = 0;

    public void Add(int value)
    {
        int count = Count;
        int[] items = _items;
        if ((uint)count < (uint)items.Length)
        {
            items[count] = value;
            Count = count + 1;
            return;
        }

        Grow(value);
    }

    private void Grow(int value)
    {
        Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = value;
    }

    public void Sort()
    {
        if (Count > 16)
        {
            Array.Sort(_items, 0, Count);
            return;
        }

        // Lists from the broadphase are short and nearly in order; insertion sort beats the general sort's set-up there.
        for (int i = 1; i < Count; i++)
        {
            int value = _items[i];
            int j = i - 1;
            while (j >= 0 && _items[j] > value)
            {
                _items[j + 1] = _items[j];
                j--;
            }

            _items[j + 1] = value;
        }
    }

    public bool Contains(int value) => Array.IndexOf(_items, value, 0, Count) >= 0;
}
