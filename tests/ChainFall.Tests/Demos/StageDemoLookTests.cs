/*
 * Builds the stage scene with a scheme whose sky picture is either present or missing, and reads
 * the outcome from the runtime's render settings and the written output. The first test looks at
 * sun, shadows and ambient light straight after Build, without a step. The second plays on to the
 * win, to show that a missing sky costs only the picture.
 */
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Rendering;
using ChainFall.Game.Levels;
using ChainFall.Demos;

namespace ChainFall.Tests.Demos;

/// <summary>The stage scene takes its sky and light from the scheme, and plays on without a sky it cannot read.</summary>
public class StageDemoLookTests
{
    private static readonly string FirstRow = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "stages", "row-01.json"));

    /// <summary>
    /// Only the sky path varies; the sun's strength of 0.9 and its colour are the values the first
    /// test expects back.
    /// </summary>
    private static Scheme SchemeWithSky(string background) =>
        new("Test", background, 0.9f, new Color(1f, 0.8f, 0.6f), "", Color.White, "_Dusk", "_Dusk");

    [Fact]
    public void TheSchemesSkyAndSunLightTheStageWithShadows()
    {
        var host = new HeadlessHost();
        var sky = Path.Combine(AppContext.BaseDirectory, "content", "textures", "sky-dusk.png");
        DemoStageScene.Build(host.Runtime, FirstRow, "first-row.json", SchemeWithSky(sky), TextWriter.Null, pushAt: -1f);
        var settings = RenderSettings.Of(host.Runtime);
        // The picture is taken from the skybox material, so the colour comparison below uses what
        // was really loaded.
        var picture = settings.Skybox!.GetTexture(ShaderProperties.MainTex)!;
        var sun = settings.Sun!;
        Assert.Equal(new Color(1f, 0.8f, 0.6f), sun.Color);
        Assert.Equal(0.9f, sun.Intensity);
        Assert.NotEqual(LightShadows.None, sun.Shadows);
        Assert.True(sun.ShadowStrength >= 0.7f, $"shadow strength {sun.ShadowStrength}");
        // The ambient light leans towards the sky's own colour (dusk: more blue than red).
        Assert.True(picture.AverageColor().B > picture.AverageColor().R);
        Assert.True(settings.AmbientColor.B > settings.AmbientColor.R, $"ambient {settings.AmbientColor}");
    }

    [Fact]
    public void ASkyThatCannotBeReadIsNamedAndTheStageStillPlays()
    {
        var host = new HeadlessHost();
        var output = new StringWriter();
        // The fresh GUID makes sure that no file of this name exists.
        var missing = Path.Combine(Path.GetTempPath(), $"no-sky-{Guid.NewGuid():N}.png");
        var driver = DemoStageScene.Build(host.Runtime, FirstRow, "first-row.json", SchemeWithSky(missing), output, pushAt: 0.2f);
        Assert.Contains("warning: scheme 'Test'", output.ToString());
        Assert.Contains(Path.GetFileName(missing), output.ToString());
        Assert.Null(RenderSettings.Of(host.Runtime).Skybox);
        // No key is pressed in this test, so the push asked for at 0.2 has to topple the row by
        // itself.
        Assert.True(host.StepUntil(() => output.ToString().Contains("stage won"), 1200), output.ToString());
        Assert.NotEmpty(driver.Grid!.Cells);
    }
}
