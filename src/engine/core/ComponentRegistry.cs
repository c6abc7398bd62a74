namespace Bumblefest.Engine.Core;

/// <summary>
/// The enabled components of one kind, for systems that walk them every frame: add on enable, remove on
/// disable. Unordered registries swap the last item into the hole (nothing is searched); ordered ones keep
/// the order of enabling (cameras: "the first camera" means the first enabled).
/// </summary>
internal sealed class ComponentRegistry<T>
    where T : class, IRegistered
{
    private readonly List<T> _items = new(64);
    private readonly bool _ordered;

    public ComponentRegistry(bool ordered = false) => _ordered = ordered;

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    public void Add(T item)
    {
        if (item.RegistryIndex >= 0)
        {
            return;
        }

        item.RegistryIndex = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        int i = item.RegistryIndex;
        if (i < 0 || i >= _items.Count || !ReferenceEquals(_items[i], item))
        {
            return;
        }

        if (_ordered)
        {
            _items.RemoveAt(i);
            for (int k = i; k < _items.Count; k++)
            {
                _items[k].RegistryIndex = k;
            }

            item.RegistryIndex = -1;
            return;
        }

        int last = _items.Count - 1;
        if (i != last)
        {
            T moved = _items[last];
            _items[i] = moved;
            moved.RegistryIndex = i;
        }

        _items.RemoveAt(last);
        item.RegistryIndex = -1;
    }
}
