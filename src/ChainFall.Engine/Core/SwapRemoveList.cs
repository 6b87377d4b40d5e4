namespace ChainFall.Engine.Core;

/// <summary>Where an item keeps its index in one <see cref="SwapRemoveList{T}"/>; -1 while it is in none.</summary>
internal delegate ref int SlotOf<T>(T item);

/// <summary>
/// A list that removes in constant time by moving its last item into the hole. Each item remembers its own
/// index (its slot) in a field the list is given, so finding it costs nothing; the order of the others
/// changes only by that one move, the same on every run.
/// </summary>
internal sealed class SwapRemoveList<T>(SlotOf<T> slotOf) where T : class
{
    private readonly List<T> _items = new();

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    public bool Contains(T item) => slotOf(item) >= 0;

    /// <summary>Adds <paramref name="item"/> at the end; nothing when it is already in.</summary>
    public void Add(T item)
    {
        ref int slot = ref slotOf(item);
        if (slot >= 0) return;
        slot = _items.Count;
        _items.Add(item);
    }

    /// <summary>Takes <paramref name="item"/> out, the last item taking its place; nothing when it is not in.</summary>
    public void Remove(T item)
    {
        ref int slot = ref slotOf(item);
        if (slot < 0) return;
        int last = _items.Count - 1;
        if (slot != last)
        {
            var moved = _items[last];
            _items[slot] = moved;
            slotOf(moved) = slot;
        }
        _items.RemoveAt(last);
        slot = -1;
    }

    /// <summary>Empties the list; each item is told it is in none.</summary>
    public void Clear()
    {
        for (int i = 0; i < _items.Count; i++) slotOf(_items[i]) = -1;
        _items.Clear();
    }
}
