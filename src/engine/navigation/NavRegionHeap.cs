using System.Runtime.CompilerServices;

namespace Bumblefest.Engine.Navigation;

/// <summary>
/// A binary min-heap of region ids keyed by a cost, with each id's slot tracked so a key can be lowered
/// in place. Sized to the mesh's region slots; reused across queries, so it allocates only when it grows.
/// </summary>
internal sealed class NavRegionHeap
{
    private Item[] _items = new Item[64];
    private int[] _slot = new int[64];

    public int Count { get; private set; }

    /// <summary>Makes room for region ids below <paramref name="capacity"/>.</summary>
    public void EnsureCapacity(int capacity)
    {
        if (_items.Length < capacity)
        {
            int size = Math.Max(capacity, _items.Length * 2);
            Array.Resize(ref _items, size);
            Array.Resize(ref _slot, size);
        }
    }

    public void Clear() => Count = 0;

    /// <summary>Adds an id that is not in the heap.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Push(int id, float key) => Up(Count++, id, key);

    /// <summary>Lowers the key of an id that is in the heap.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Lower(int id, float key) => Up(_slot[id], id, key);

    /// <summary>Removes and returns the id with the smallest key.</summary>
    public int Pop()
    {
        Item[] items = _items;
        int top = items[0].Id;
        int count = --Count;
        if (count > 0)
        {
            Down(items[count]);
        }

        return top;
    }

    /// <summary>Puts (id, key) at slot i or above it, moving larger parents down.</summary>
    private void Up(int i, int id, float key)
    {
        Item[] items = _items;
        int[] slot = _slot;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            Item p = items[parent];
            if (p.Key <= key)
            {
                break;
            }

            items[i] = p;
            slot[p.Id] = i;
            i = parent;
        }

        items[i] = new Item(id, key);
        slot[id] = i;
    }

    /// <summary>Puts <paramref name="moved"/> at the root or below it, moving smaller children up.</summary>
    private void Down(Item moved)
    {
        Item[] items = _items;
        int[] slot = _slot;
        int count = Count;
        int half = count >> 1;
        int i = 0;
        while (i < half)
        {
            int child = (2 * i) + 1;
            Item c = items[child];
            if (child + 1 < count && items[child + 1].Key < c.Key)
            {
                child++;
                c = items[child];
            }

            if (c.Key >= moved.Key)
            {
                break;
            }

            items[i] = c;
            slot[c.Id] = i;
            i = child;
        }

        items[i] = moved;
        slot[moved.Id] = i;
    }

    private readonly record struct Item(int Id, float Key);
}
