using ChainFall.Engine.Core;

namespace ChainFall.Engine.Rendering;

/// <summary>A component that the render world lists while it is enabled.</summary>
public abstract class RenderComponent : Component
{
    internal int RenderSlot = -1;
}

/// <summary>An unordered list with constant-time add and remove, walked by index without allocating.</summary>
public sealed class RenderList<T> where T : RenderComponent
{
    private T[] _items = new T[16];

    public int Count { get; private set; }
    public T this[int index] => _items[index];

    internal void Add(T item)
    {
        if (item.RenderSlot >= 0) return;
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        item.RenderSlot = Count;
        _items[Count++] = item;
    }

    internal void Remove(T item)
    {
        int slot = item.RenderSlot;
        if (slot < 0 || slot >= Count || _items[slot] != item) return;
        var last = _items[--Count];
        _items[slot] = last;
        last.RenderSlot = slot;
        _items[Count] = null!;
        item.RenderSlot = -1;
    }
}
