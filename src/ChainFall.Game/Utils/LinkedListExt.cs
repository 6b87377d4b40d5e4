namespace ChainFall.Game.Utils;

public static class LinkedListExt
{
    /// <summary>Zero-based position of the first node equal to <paramref name="item"/>, or −1.</summary>
    public static int IndexOf<T>(this LinkedList<T> list, T item) where T : notnull
    {
        int index = 0;
        for (var node = list.First; node is not null; node = node.Next, index++)
        {
            if (item.Equals(node.Value)) return index;
        }
        return -1;
    }
}
