/*
 * Loads a stage holding one bomb, in the plain and the dusk look, and compares the names of its
 * visible renderers before the explosion, one frame after it, and after the grid's reset.
 */
using ChainFall.Engine.Rendering;
using ChainFall.Game.Grid;

namespace ChainFall.Game.Tests.Grid;

public class BombTests
{
    /// <summary>
    /// Inactive children are collected too and then filtered, so a part counts as hidden whether
    /// its renderer or a parent object was switched off.
    /// </summary>
    private static string[] Drawn(Bomb bomb) =>
        bomb.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Where(r => r.Enabled && r.GameObject.ActiveInHierarchy).Select(r => r.GameObject.Name).OrderBy(n => n, StringComparer.Ordinal).ToArray();

    [Theory]
    [InlineData("")]
    [InlineData("_Dusk")]
    public void AnExplodedBombDrawsNothingOfItselfUntilTheStageIsReset(string postfix)
    {
        var f = new StageFixture();
        var grid = f.Load("""{"obstacles":[{"position":{"x":0,"y":0,"z":0},"rotation":{"w":1},"prefabName":"Bomb"}],"tryCount":1}""", postfix, postfix);
        var bomb = Assert.IsType<Bomb>(Assert.Single(grid.Obstacles));
        Assert.Equal(new[] { "Body", "Cap", "Fuse", "Glow", "Halo" }, Drawn(bomb));

        bomb.Activate();
        f.Host.Step();
        Assert.Empty(Drawn(bomb));

        grid.Reset();
        Assert.Equal(new[] { "Body", "Cap", "Fuse", "Glow", "Halo" }, Drawn(bomb));
    }
}
