using System.Numerics;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Rendering;
using ChainFall.Testing;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.Tests.Rendering;

/// <summary>An opaque material whose colour fades (a ball fading out) is drawn see-through and keeps its shadow.</summary>
[Collection(WindowCollection.Name)]
public class FadingRendererWindowTests
{
    private static float Brightness(Color c) => (c.R + c.G + c.B) / 3f;

    [WindowFact]
    public void AHalfFadedBoxShowsTheFloorThroughItAndStillCastsItsShadow()
    {
        var runtime = new GameRuntime();
        var sky = new Material(Shader.Sky);
        sky.SetTexture("_MainTex", Texture2D.Solid(new Color(0.1f, 0.2f, 0.95f)));
        RenderSettings.Of(runtime).Skybox = sky;
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.FromEuler(-50f, 90f, 0f);   // down and towards −x
        sun.ShadowStrength = 0.9f;
        var cam = WindowTests.LookingDownAtTheOrigin();

        // The box comes first, so that its batch would be drawn before the floor behind it.
        var box = new GameObject("box").AddComponent<MeshRenderer>();
        box.Transform.Position = new Vector3(0, 1, 0);
        box.Mesh = Primitives.Box(new Vector3(2, 2, 2));
        box.SharedMaterial = new Material(Shader.Lit) { Color = new Color(0.9f, 0.1f, 0.1f, 0.4f), Glossiness = 0f };
        WindowTests.GreyFloor();

        var path = Path.Combine(Path.GetTempPath(), $"chainfall-fade-{Guid.NewGuid():N}.png");
        using (var window = new WindowHost(runtime, new WindowOptions { Width = 540, Height = 960, Resizable = false, FixedFrameTime = 1f / 60f }))
        {
            window.Frame();
            window.RequestScreenshot(path);
            window.Frame();
        }
        var shot = Texture2D.LoadPng(path);
        File.Delete(path);
        Color At(Vector3 world) => WindowTests.PixelAt(shot, cam, world);

        // Through the box's top the grey floor shows, tinted red; not the blue sky.
        var top = At(new Vector3(0, 2, 0.2f));
        Assert.True(top.R > top.G + 0.08f, $"the box's red should tint what is seen through it, got {top}");
        Assert.True(MathF.Abs(top.B - top.G) < 0.1f, $"the floor, not the sky, should show through the box, got {top}");
        // The faded box still shades the floor on its −x side, where the camera sees the floor itself.
        var shadowed = At(new Vector3(-1.8f, 0, 0));
        var lit = At(new Vector3(3f, 0, 0));
        Assert.True(Brightness(shadowed) < Brightness(lit) * 0.7f, $"the floor beside the box should be in its shadow: {shadowed} against {lit}");
    }
}
