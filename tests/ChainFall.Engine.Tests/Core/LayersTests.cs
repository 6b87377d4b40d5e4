/*
 * Checks the table that ties layer numbers to names: looking up either way, building masks, and
 * refusing clashes or bad values. Layers is reached through static calls and nothing here resets
 * it, so the tests register different numbers and names to keep out of each other's way.
 */
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Tests.Core;

public class LayersTests
{
    [Fact]
    public void TheEngineNamesOnlyItsOwnLayers()
    {
        Assert.Equal(Layers.Default, Layers.NameToLayer("Default"));
        Assert.Equal(Layers.IgnoreRaycast, Layers.NameToLayer("Ignore Raycast"));
        Assert.Equal(Layers.UI, Layers.NameToLayer("UI"));
        // Game layers are the game's to name.
        Assert.Equal(-1, Layers.NameToLayer("Crystal"));
        // A number without a name gives an empty string, where an unknown name gives -1.
        Assert.Equal("", Layers.LayerToName(8));
    }

    [Fact]
    public void ARegisteredLayerIsFoundByNameNumberAndMask()
    {
        Assert.Equal(20, Layers.Register(20, "Registered Pickups"));
        Assert.Equal(21, Layers.Register(21, "Registered Walls"));

        Assert.Equal(20, Layers.NameToLayer("Registered Pickups"));
        Assert.Equal("Registered Walls", Layers.LayerToName(21));
        // The unknown name adds no bit and does not throw: the mask is 1048576 + 2097152 =
        // 3145728.
        Assert.Equal((1 << 20) | (1 << 21), Layers.GetMask("Registered Pickups", "Registered Walls", "no such layer"));
        // Naming it again the same way is what a second start-up does: nothing changes.
        Assert.Equal(20, Layers.Register(20, "Registered Pickups"));
    }

    [Theory]
    [InlineData(22, "Clash Twice", 22, "Clash Other", "already named \"Clash Twice\"")]
    [InlineData(23, "Clash Name", 24, "Clash Name", "already given to layer 23")]
    [InlineData(0, "Default", 0, "Floor", "already named \"Default\"")]
    public void ALayerNumberOrNameIsGivenOutOnce(int firstLayer, string firstName, int layer, string name, string message)
    {
        // For the "Default" row this repeats a pair that already exists, which is accepted; only
        // the call below clashes.
        Layers.Register(firstLayer, firstName);
        var e = Assert.Throws<ArgumentException>(() => Layers.Register(layer, name));
        Assert.Contains(message, e.Message);
        // The refused call must leave the first registration as it was.
        Assert.Equal(firstLayer, Layers.NameToLayer(firstName));
    }

    [Theory]
    [InlineData(-1, "Below")]
    [InlineData(32, "Above")]
    [InlineData(25, " ")]
    public void ANumberOutsideTheLayersOrAnEmptyNameIsRefused(int layer, string name)
    {
        // ThrowsAny also accepts classes derived from ArgumentException, so the kind of refusal
        // may differ between a bad number and a blank name.
        Assert.ThrowsAny<ArgumentException>(() => Layers.Register(layer, name));
        Assert.Equal(-1, Layers.NameToLayer(name));
    }
}
