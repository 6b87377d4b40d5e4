using ChainFall.Content;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Rendering;
using ChainFall.Game.Tests.Grid;

namespace ChainFall.Tests.Content;

/// <summary>The schemes' skies are pictures with depth, shaped for a portrait screen.</summary>
public class ShippedSkyTests
{
    [Fact]
    public void EverySchemeSkyIsAPortraitPictureWithAGradient()
    {
        var f = new StageFixture();
        var settings = CatalogueReader.Read(ContentFolder.Locate(null), f.Stage.Templates.Domino, f.Stage.Templates.Crystal);
        foreach (var background in settings.Levels.Select(l => l.Scheme.Background).Distinct())
        {
            var sky = Texture2D.LoadPng(background);
            // The sky covers the screen without stretching: a picture far narrower than a 9:16 screen keeps
            // only a thin band of its rows, and the sky shows as one flat colour.
            float aspect = sky.Width / (float)sky.Height;
            Assert.InRange(aspect, 0.45f, 0.7f);
            Color top = sky.GetPixel(sky.Width / 2, sky.Height - 1), bottom = sky.GetPixel(sky.Width / 2, 0);
            float change = MathF.Abs(top.R - bottom.R) + MathF.Abs(top.G - bottom.G) + MathF.Abs(top.B - bottom.B);
            Assert.True(change > 0.3f, $"{background}: top {top} and bottom {bottom} are nearly the same colour");
        }
    }
}
