namespace Vinedash.Engine;

/// <summary>
/// The enabled components of one kind that a host walks every frame (renderers, animators, sound sources, particle
/// systems). Each member remembers its own slot, so adding and removing cost O(1); removal moves the last member into
/// the freed slot unless the set keeps its order.
/// </summary>
internal sealed class ComponentSet<T> where T : Behaviour
{
    private readonly List<T> _items;
    private readonly bool _keepOrder;

    public ComponentSet(int capacity, bool keepOrder = false)
    {
        _items = new List<T>(capacity);
        _keepOrder = keepOrder;
    }

    public IReadOnlyList<T> Items => _items;
    public int Count => _items.Count;
    public T this[int index] => _items[index];

    public void Add(T item)
    {
        if (item.RegistryIndex >= 0) return;
        item.RegistryIndex = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        int i = item.RegistryIndex;
        if (i < 0) return;
        item.RegistryIndex = -1;
        if (_keepOrder)
        {
            _items.RemoveAt(i);
            for (int k = i; k < _items.Count; k++) _items[k].RegistryIndex = k;
            return;
        }
        int last = _items.Count - 1;
        if (i != last)
        {
            _items[i] = _items[last];
            _items[i].RegistryIndex = i;
        }
        _items.RemoveAt(last);
    }
}
