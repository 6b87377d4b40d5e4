/*
 * Checks that GameLayers.Register makes the engine resolve the game's layers both ways, name to
 * number and number to name, and that none of them shares the default layer's number.
 */
using ChainFall.Engine.Core;

namespace ChainFall.Game.Tests;

public class GameLayersTests
{
    public static TheoryData<string, int> Named => new()
    {
        { "Crystal", GameLayers.Crystal },
        { "Ball", GameLayers.Ball },
        { "Table", GameLayers.Table },
    };

    [Theory]
    [MemberData(nameof(Named))]
    public void TheGameNamesItsLayersWithTheEngine(string name, int layer)
    {
        GameLayers.Register();
        Assert.Equal(layer, Layers.NameToLayer(name));
        Assert.Equal(name, Layers.LayerToName(layer));
        Assert.NotEqual(Layers.Default, layer);
    }
}
