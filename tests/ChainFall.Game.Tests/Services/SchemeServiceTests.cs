/*
 * Drives SchemeService through a headless host with real engine objects, so the sky, light, aiming
 * and probes are checked by what the service leaves on them. The fixture makes one sky material
 * and keeps it in a field; the service fades pictures into it and the tests read back its textures
 * and fade value. Nothing fades until the host is stepped, so a test calls the service, checks
 * what changed at once, then steps past two seconds and checks the end value. xUnit builds a new
 * instance for each test case, so no case inherits another's sky or probes.
 */
using ChainFall.Engine.Core;
using ChainFall.Engine.Scenes;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Rendering;
using ChainFall.Game.Ball;
using ChainFall.Game.Ball.Templates;
using ChainFall.Game.Levels;
using ChainFall.Game.Services;
using ChainFall.Game.Utils;

namespace ChainFall.Game.Tests.Services;

public class SchemeServiceTests
{
    private readonly HeadlessHost _host = new();
    private readonly Material _sky = new(Shader.Sky, "Sky");
    private readonly Light _light;
    private readonly DirectionIndicator _indicator;
    private readonly SchemeService _service;

    /// <summary>
    /// The service is not handed the sky material: it goes into the runtime's render settings, and
    /// the service's changes to it show up on the same object held here. It is set before
    /// Initialize runs.
    /// </summary>
    public SchemeServiceTests()
    {
        // A fade of 0 means the main picture shows, which is why the first new picture is expected
        // in the second slot.
        _sky.SetFloat(ShaderProperties.Fade, 0f);
        RenderSettings.Of(_host.Runtime).Skybox = _sky;
        _light = new GameObject("Sun").AddComponent<Light>();
        _indicator = AimingTemplates.Indicator().Instantiate();
        _service = new SchemeService(new GameObject("Async").AddComponent<AsyncProcessor>(), _light, _indicator);
        _service.Initialize();
    }

    private static Texture2D Picture(string name) => new(2, 2, name);
    private float Fade => _sky.GetFloat(ShaderProperties.Fade);

    [Fact]
    public void EachNewSkyGoesIntoTheHiddenSlotAndFadesInOverTwoSeconds()
    {
        Texture2D first = Picture("first"), second = Picture("second"), third = Picture("third");
        _service.SetMaterial(first);
        Assert.Same(first, _sky.GetTexture(ShaderProperties.SecondTex));
        Assert.Null(_sky.GetTexture(ShaderProperties.MainTex));
        // One second is half the fade, so a wide range is enough here. The further 1.05 s brings
        // the total to 2.05 s, just past the end, where the value must be exactly 1.
        _host.StepSeconds(1f);
        Assert.InRange(Fade, 0.1f, 0.9f);
        _host.StepSeconds(1.05f);
        Assert.Equal(1f, Fade);

        // The fade now stands at 1, so the main slot is the hidden one: the new picture replaces
        // the empty texture there and the fade runs back from 1 to 0. The first picture has to
        // stay in its slot, since it is still visible while that happens.
        _service.SetMaterial(second);
        Assert.Same(second, _sky.GetTexture(ShaderProperties.MainTex));
        Assert.Same(first, _sky.GetTexture(ShaderProperties.SecondTex));
        _host.StepSeconds(2.05f);
        Assert.Equal(0f, Fade);

        _service.SetMaterial(third);
        Assert.Same(third, _sky.GetTexture(ShaderProperties.SecondTex));
        Assert.Same(second, _sky.GetTexture(ShaderProperties.MainTex));
    }

    [Theory]
    [InlineData(0.5f, "_SecondTex", 1f)]    // exactly half counts as the main picture showing
    [InlineData(0.51f, "_MainTex", 0f)]
    public void AFadeCaughtHalfwayPicksTheSlotByTheValueItHasNow(float fade, string slot, float towards)
    {
        // The value is written straight onto the material, behind the service's back, so the slot
        // can only come out right if it is chosen from the material itself: 0.5 gives the second
        // slot and a fade up to 1, 0.51 the main slot and a fade down to 0.
        _sky.SetFloat(ShaderProperties.Fade, fade);
        var picture = Picture("p");
        _service.SetMaterial(picture);
        Assert.Same(picture, _sky.GetTexture(slot));
        _host.StepSeconds(2.05f);
        Assert.Equal(towards, Fade);
    }

    [Fact]
    public void ASchemeSetsTheLightAtOnceFadesItsSkyInAndTintsTheAiming()
    {
        var sky = Path.Combine(AppContext.BaseDirectory, "content", "textures", "sky-glacier.png");
        var scheme = new Scheme("Glacier", sky, 1.05f, new Color(0.86f, 0.93f, 1f), "glacier", new Color(1f, 0.45f, 0.7f), "_Dusk", "_Dusk");
        _service.SetScheme(scheme);
        Assert.Equal(new Color(0.86f, 0.93f, 1f), _light.Color);
        Assert.Equal(1.05f, _light.Intensity);
        Assert.Equal(new Color(1f, 0.45f, 0.7f), _indicator.IndicatorRenderer!.Color);
        // The width identifies the picture read from the file, which must be in the test's output
        // folder.
        Assert.Equal(288, _sky.GetTexture(ShaderProperties.SecondTex)!.Width);
        Assert.Same(scheme, _service.CurrentScheme);
        // The scheme's own values are left as they were.
        Assert.Equal(new Color(1f, 0.45f, 0.7f), scheme.IndicatorColor);
    }

    [Fact]
    public void ASkyThatCannotBeReadIsNamedInTheLogAndTheSkyStaysAsItWas()
    {
        var scheme = new Scheme("Broken", "/nonexistent/sky.png", 1f, Color.White, "", Color.White, "", "");
        _service.SetScheme(scheme);
        Assert.Null(_sky.GetTexture(ShaderProperties.SecondTex));
        Assert.Equal(0f, Fade);
        Assert.Contains(_host.Runtime.Log.RecentLines(), l => l.Contains("/nonexistent/sky.png") && l.Contains("Broken"));
        Assert.Equal(Color.White, _light.Color);
    }

    [Fact]
    public void AProbeUsedBeforeIsSwitchedBackOnWithoutCapturingItAgain()
    {
        var meadow = new Template("meadow", go => go.AddComponent<ReflectionProbe>());
        var dusk = new Template("dusk", go => go.AddComponent<ReflectionProbe>());
        _service.SetProbe(meadow);
        var first = _service.CurrentProbe!;
        _service.SetProbe(dusk);
        Assert.False(first.GameObject.ActiveSelf);
        // Coming back to a template must find the probe made for it earlier. The same instance and
        // a capture count still at 1 show that it was neither built nor captured a second time.
        _service.SetProbe(meadow);
        Assert.Same(first, _service.CurrentProbe);
        Assert.True(first.GameObject.ActiveSelf);
        Assert.Equal(1, first.CaptureCount);
    }
}
