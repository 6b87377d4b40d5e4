using System.Buffers;

namespace ChainFall.Engine.Core;

/// <summary>
/// A copy of a list's entries in a pooled array, for walks whose steps may change the list (a hook that
/// adds or destroys a component or a child). Dispose hands the array back; nothing is allocated once
/// the pool is warm.
/// </summary>
internal readonly struct ListSnapshot<T> : IDisposable where T : class
{
    private readonly T[] _items;

    public ListSnapshot(List<T> list)
    {
        Count = list.Count;
        _items = ArrayPool<T>.Shared.Rent(Math.Max(Count, 1));
        list.CopyTo(_items);
    }

    public int Count { get; }

    public T this[int index] => _items[index];

    public void Dispose() => ArrayPool<T>.Shared.Return(_items, clearArray: true);
}
