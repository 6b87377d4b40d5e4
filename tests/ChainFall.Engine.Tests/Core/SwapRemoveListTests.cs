/*
 * Checks that SwapRemoveList fills a gap with its last item and keeps each item's place stored in
 * the item itself, with -1 for one that is not in the list.
 */
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Tests.Core;

public class SwapRemoveListTests
{
    private sealed class Item(string name)
    {
        public int Slot = -1;
        public string Name { get; } = name;
        public override string ToString() => Name;
    }

    /// <summary>
    /// Writes name@slot in list order, so one string checks the order and the stored slots
    /// together: a d moved to place 1 with a stale slot would read d@3.
    /// </summary>
    private static string Order(SwapRemoveList<Item> list) =>
        string.Join(" ", Enumerable.Range(0, list.Count).Select(i => $"{list[i].Name}@{list[i].Slot}"));

    [Fact]
    public void RemovingMovesTheLastItemIntoTheHoleAndEveryItemKnowsItsSlot()
    {
        // The accessor returns a reference, which lets the list write Slot directly.
        var list = new SwapRemoveList<Item>(static item => ref item.Slot);
        var (a, b, c, d) = (new Item("a"), new Item("b"), new Item("c"), new Item("d"));
        foreach (var item in new[] { a, b, c, d, b }) list.Add(item);   // b a second time is no second entry
        Assert.Equal("a@0 b@1 c@2 d@3", Order(list));

        list.Remove(b);
        Assert.Equal("a@0 d@1 c@2", Order(list));
        Assert.Equal(-1, b.Slot);
        list.Remove(b);    // no longer in: nothing moves
        list.Remove(c);    // the last: nothing moves
        Assert.Equal("a@0 d@1", Order(list));

        list.Clear();
        Assert.Equal((0, -1, -1), (list.Count, a.Slot, d.Slot));
    }
}
