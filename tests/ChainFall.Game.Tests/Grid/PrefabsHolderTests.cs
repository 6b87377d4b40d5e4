/*
 * Checks name lookup in a PrefabsHolder filled in a fixed order with two templates of one name and
 * a third that only begins with it, so that exact matching and precedence both show.
 */
using ChainFall.Engine.Core;
using ChainFall.Engine.Scenes;
using ChainFall.Engine.Hosting;
using ChainFall.Game.Grid;

namespace ChainFall.Game.Tests.Grid;

public class PrefabsHolderTests
{
    [Fact]
    public void LookupIsExactCaseSensitiveAndTheFirstOfTwoNamesakesWins()
    {
        _ = new HeadlessHost();
        var holder = new GameObject("PrefabsHolder").AddComponent<PrefabsHolder>();
        var first = new Template("TableMain", _ => { });
        var second = new Template("TableMain", _ => { });
        holder.Add(first);
        holder.Add(new Template("TableMain_Dusk", _ => { }));
        holder.Add(second);

        // Same, not Equal: both templates carry this name, so only the reference tells which one
        // came back.
        Assert.Same(first, holder.PrefabByName("TableMain"));
        Assert.Equal("TableMain_Dusk", holder.PrefabByName("TableMain_Dusk")?.Name);
        Assert.Null(holder.PrefabByName("tablemain"));
        Assert.Null(holder.PrefabByName("TableMain "));
        Assert.Null(holder.PrefabByName(""));
    }
}
