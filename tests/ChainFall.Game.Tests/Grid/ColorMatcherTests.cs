using ChainFall.Engine.Mathematics;
using ChainFall.Game.Grid;

namespace ChainFall.Game.Tests.Grid;

public class ColorMatcherTests
{
    [Theory]
    [InlineData(0.85f, 0.05f, 0.05f, 1f, true)]
    [InlineData(0.8f, 0.05f, 0.05f, 0.5f, true)]   // the float 0.8 lies above the double 0.8
    [InlineData(0.9f, 0.1f, 0f, 1f, false)]        // green equal to the float 0.1 is not below it
    [InlineData(0.9f, 0f, 0.1f, 1f, false)]
    [InlineData(0.79999995f, 0f, 0f, 1f, false)]   // the float just below 0.8 stays
    [InlineData(1f, 0.0999999f, 0.0999999f, 0.2f, true)]
    public void NearlyPureRedsBecomeThePaletteRed(float r, float g, float b, float a, bool matched)
    {
        var input = new Color(r, g, b, a);
        var result = new ColorMatcher().MatchWithPaletter(input);
        Assert.Equal(matched ? new Color(0.7f, 0f, 0f, 1f) : input, result);
    }
}
