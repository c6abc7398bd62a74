namespace Bumblefest.Engine.Navigation;

/// <summary>
/// A binary min-heap of region ids keyed by a cost, with each id's slot tracked so a key can be lowered
/// in place. Sized to the mesh's region slots; reused across queries, so it allocates only when it grows.
/// </summary>
internal sealed class NavRegionHeap
{
    private int[] _items = new int[64];
    private float[] _keys = new float[64];
    private int[] _slot = new int[64];

    public int Count { get; private set; }

    /// <summary>Makes room for region ids below <paramref name="capacity"/>.</summary>
    public void EnsureCapacity(int capacity)
    {
        if (_items.Length < capacity)
        {
            int size = Math.Max(capacity, _items.Length * 2);
            Array.Resize(ref _items, size);
            Array.Resize(ref _keys, size);
            Array.Resize(ref _slot, size);
        }
    }

    public void Clear() => Count = 0;

    /// <summary>Adds an id that is not in the heap.</summary>
    public void Push(int id, float key)
    {
        int i = Count++;
        _items[i] = id;
        _keys[i] = key;
        _slot[id] = i;
        Up(i);
    }

    /// <summary>Lowers the key of an id that is in the heap.</summary>
    public void Lower(int id, float key)
    {
        int i = _slot[id];
        _keys[i] = key;
        Up(i);
    }

    /// <summary>Removes and returns the id with the smallest key.</summary>
    public int Pop()
    {
        int top = _items[0];
        Count--;
        if (Count > 0)
        {
            _items[0] = _items[Count];
            _keys[0] = _keys[Count];
            _slot[_items[0]] = 0;
            Down(0);
        }

        return top;
    }

    private void Up(int i)
    {
        int id = _items[i];
        float key = _keys[i];
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_keys[parent] <= key)
            {
                break;
            }

            _items[i] = _items[parent];
            _keys[i] = _keys[parent];
            _slot[_items[i]] = i;
            i = parent;
        }

        _items[i] = id;
        _keys[i] = key;
        _slot[id] = i;
    }

    private void Down(int i)
    {
        int id = _items[i];
        float key = _keys[i];
        int half = Count >> 1;
        while (i < half)
        {
            int child = (2 * i) + 1;
            if (child + 1 < Count && _keys[child + 1] < _keys[child])
            {
                child++;
            }

            if (_keys[child] >= key)
            {
                break;
            }

            _items[i] = _items[child];
            _keys[i] = _keys[child];
            _slot[_items[i]] = i;
            i = child;
        }

        _items[i] = id;
        _keys[i] = key;
        _slot[id] = i;
    }
}
