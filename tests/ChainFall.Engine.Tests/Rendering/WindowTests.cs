using ChainFall.Testing;
using System.Numerics;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Rendering;
using ChainFall.Engine.UI;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.Tests.Rendering;

[Collection(WindowCollection.Name)]
public class WindowTests
{
    private static readonly Color BoxColor = new(0.85f, 0.2f, 0.15f);

    // A lit red box on a grey floor under a sun from above and slightly behind, a green button in
    // the bottom-right corner, and a sky whose second (blue) picture is fully faded in.
    private static (Camera cam, Transform box) BuildScene(GameRuntime runtime)
    {
        var settings = RenderSettings.Of(runtime);
        var sky = new Material(Shader.Sky);
        sky.SetTexture("_MainTex", Texture2D.Solid(Color.Red));
        sky.SetTexture("_SecondTex", Texture2D.Solid(new Color(0.1f, 0.3f, 0.9f)));
        sky.SetFloat("_Fade", 1f);
        settings.Skybox = sky;

        var sun = new GameObject("sun").AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.FromEuler(-60f, 0f, 0f); // shines down and away from the camera
        sun.Intensity = 1f;
        sun.ShadowStrength = 0.9f;

        var cam = LookingDownAtTheOrigin();
        var camGo = cam.GameObject;
        GreyFloor();

        var shared = new Material(Shader.Lit) { Color = Color.White, Glossiness = 0.2f };
        var block = new MaterialPropertyBlock();
        var box = new GameObject("box");
        box.Transform.Position = new Vector3(0, 1, 0);
        var r = box.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box(new Vector3(2, 2, 2));
        r.SharedMaterial = shared;
        block.SetColor("_Color", BoxColor);
        r.SetPropertyBlock(block);
        // More boxes of the same material and mesh in other colours: still one draw in each pass.
        for (int i = 0; i < 20; i++)
        {
            var other = new GameObject("other").AddComponent<MeshRenderer>();
            other.Transform.Position = new Vector3(-12 + i * 1.2f, 1, -12);
            other.Mesh = r.Mesh;
            other.SharedMaterial = shared;
            block.SetColor("_Color", new Color(i / 20f, 0.5f, 1 - i / 20f));
            other.SetPropertyBlock(block);
        }

        var button = new GameObject("button").AddComponent<SpriteRenderer>();
        button.Sprite = new Sprite(Texture2D.Solid(new Color(0.1f, 0.8f, 0.3f)), pixelsPerUnit: 4f);
        button.Transform.Position = cam.ScreenToWorldPoint(new Vector3(440, 100, 3f));
        button.Transform.Rotation = camGo.Transform.Rotation;
        button.SortingOrder = 10;
        return (cam, box.Transform);
    }

    /// <summary>The main camera, up and in front of the origin, looking down at it.</summary>
    internal static Camera LookingDownAtTheOrigin()
    {
        var camGo = new GameObject("cam") { Tag = Camera.MainCameraTag };
        camGo.Transform.Position = new Vector3(0, 6, 8);
        camGo.Transform.LookAt(new Vector3(0, 0, -1));
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        return cam;
    }

    /// <summary>A matt grey floor 30 × 30 at y = 0.</summary>
    internal static MeshRenderer GreyFloor()
    {
        var floor = new GameObject("floor").AddComponent<MeshRenderer>();
        floor.Mesh = Primitives.Plane(30f, 30f);
        floor.SharedMaterial = new Material(Shader.Lit) { Color = new Color(0.7f, 0.7f, 0.7f), Glossiness = 0f };
        return floor;
    }

    internal static Color PixelAt(Texture2D shot, Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return shot.GetPixel((int)s.X, (int)s.Y); // both count from the bottom-left
    }

    private static float Brightness(Color c) => (c.R + c.G + c.B) / 3f;

    [WindowFact]
    public void ASmallLitSceneShowsTheBoxLitAndShadowedTheButtonsAndTheSkyWithOneDrawPerMaterial()
    {
        var path = Path.Combine(Path.GetTempPath(), $"chainfall-window-{Guid.NewGuid():N}.png");
        var runtime = new GameRuntime();
        var (cam, box) = BuildScene(runtime);
        runtime.Time.TargetFrameRate = 0;
        // A UI button drawn on top of the scene, top-left, by the overlay the window installs.
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var uiButton = new GameObject("ui button", canvas.Transform).AddComponent<ChainFall.Engine.UI.Image>();
        uiButton.Rect.Place(new Vector2(0f, 1f), new Vector2(160, 70), new Vector2(20, -20));
        uiButton.Color = new Color(0.95f, 0.8f, 0.1f);
        uiButton.GameObject.AddComponent<Button>();
        using (var window = new WindowHost(runtime, new WindowOptions { Width = 540, Height = 960, Resizable = false, FixedFrameTime = 1f / 60f }))
        {
            window.Frame();
            // Box and floor in the shadow pass and the colour pass, the sky, the button and the scene's
            // picture onto the screen; of the row of 20 boxes the 9 beyond the sides of the view are not drawn.
            Assert.Equal(2, window.Stats.ShadowDrawCalls);
            Assert.Equal(7, window.Stats.DrawCalls);
            Assert.Equal(13, window.Stats.Instances);
            for (int i = 0; i < 2; i++) window.Frame();
            window.RequestScreenshot(path);
            window.Frame();
            // Nothing changed: the shadow map and the picture of the solid things and the sky serve again, and
            // only the sprite button and the picture onto the screen are drawn.
            Assert.True(window.Stats.ShadowMapKept);
            Assert.True(window.Stats.ScenePictureKept);
            Assert.Equal((0, 2, 0), (window.Stats.ShadowDrawCalls, window.Stats.DrawCalls, window.Stats.Instances));
        }
        var shot = Texture2D.LoadPng(path);
        File.Delete(path);
        Assert.Equal((540, 960), (shot.Width, shot.Height));

        var top = PixelAt(shot, cam, box.Position + new Vector3(0, 1, 0.2f));
        Assert.True(top.R > 0.5f && top.R > top.G * 2f && top.R > top.B * 2f, $"the box's top should be lit red, got {top}");
        var front = PixelAt(shot, cam, box.Position + new Vector3(0, 0, 1));
        Assert.True(front.R > front.G && Brightness(front) < Brightness(top), $"the box's face turned from the sun should be darker red, got {front} against {top}");

        // The sun shines towards −z, so the box's shadow lies behind it on the floor.
        var shadowed = PixelAt(shot, cam, new Vector3(0, 0, -2.2f));
        var lit = PixelAt(shot, cam, new Vector3(4, 0, -2.2f));
        Assert.True(Brightness(shadowed) < Brightness(lit) * 0.7f, $"the floor behind the box should be in shadow: {shadowed} against {lit}");

        var button = shot.GetPixel(440, 100);
        Assert.True(button.G > 0.6f && button.R < 0.3f, $"the button should be green, got {button}");
        var ui = shot.GetPixel(100, 960 - 55);
        Assert.True(ui.R > 0.8f && ui.G > 0.6f && ui.B < 0.3f, $"the UI button should be drawn over the scene, got {ui}");
        var sky = shot.GetPixel(10, 950);
        Assert.True(sky.B > 0.7f && sky.R < 0.3f, $"the sky should show its second picture, got {sky}");
    }

    [WindowFact]
    public void AShadowFollowsItsBoxTheFrameItMovesAndIsKeptWhileNothingMoves()
    {
        var path = Path.Combine(Path.GetTempPath(), $"chainfall-window-{Guid.NewGuid():N}.png");
        var runtime = new GameRuntime();
        var (cam, box) = BuildScene(runtime);
        runtime.Time.TargetFrameRate = 0;
        using (var window = new WindowHost(runtime, new WindowOptions { Width = 540, Height = 960, Resizable = false, FixedFrameTime = 1f / 60f }))
        {
            window.Frame();
            window.Frame();
            Assert.True(window.Stats.ShadowMapKept);
            box.Position += new Vector3(3f, 0f, 0f);
            window.RequestScreenshot(path);
            window.Frame();
            Assert.False(window.Stats.ShadowMapKept);
            Assert.Equal(2, window.Stats.ShadowDrawCalls);
        }
        var shot = Texture2D.LoadPng(path);
        File.Delete(path);
        // The sun shines towards −z: the shadow lies behind the box where it stands now, not where it stood.
        var now = PixelAt(shot, cam, new Vector3(3f, 0f, -2.2f));
        var before = PixelAt(shot, cam, new Vector3(0f, 0f, -2.2f));
        Assert.True(Brightness(now) < Brightness(before) * 0.7f, $"the shadow should have moved with the box: {now} behind it against {before} where it stood");
    }

    [WindowFact]
    public void ABoxOutsideTheViewIsNotDrawnButItsShadowFallsIntoTheView()
    {
        var path = Path.Combine(Path.GetTempPath(), $"chainfall-window-{Guid.NewGuid():N}.png");
        var runtime = new GameRuntime();
        var sun = new GameObject("sun").AddComponent<Light>();
        // Low from the right: a tall box to the right of the view throws its shadow leftwards across the floor.
        sun.Transform.Rotation = MathUtil.FromEuler(-25f, 90f, 0f);
        sun.ShadowStrength = 0.9f;
        var cam = LookingDownAtTheOrigin();
        GreyFloor();
        var box = new GameObject("box beyond the edge").AddComponent<MeshRenderer>();
        box.Transform.Position = new Vector3(7.5f, 2f, -1f);
        box.Mesh = Primitives.Box(new Vector3(1f, 4f, 3f));
        box.SharedMaterial = new Material(Shader.Lit) { Color = Color.White };
        runtime.Time.TargetFrameRate = 0;
        using (var window = new WindowHost(runtime, new WindowOptions { Width = 540, Height = 960, Resizable = false, FixedFrameTime = 1f / 60f }))
        {
            Assert.True(cam.WorldToScreenPoint(box.Bounds.Min with { Y = 4f, Z = 0.5f }).X > 540, "the box should stand beyond the right edge");
            window.RequestScreenshot(path);
            window.Frame();
            Assert.Equal(2, window.Stats.ShadowDrawCalls);
            Assert.Equal(1, window.Stats.Instances); // the floor alone
        }
        var shot = Texture2D.LoadPng(path);
        File.Delete(path);
        var shadowed = PixelAt(shot, cam, new Vector3(3.5f, 0f, -1f));
        var lit = PixelAt(shot, cam, new Vector3(3.5f, 0f, 3.5f));
        Assert.True(Brightness(shadowed) < Brightness(lit) * 0.7f, $"the floor left of the box should be in its shadow: {shadowed} against {lit}");
    }

    [WindowFact]
    public void AScreenshotRunSavesWhereAskedAfterItsFramesAndCloses()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"chainfall-shot-{Guid.NewGuid():N}", "nested");
        var path = Path.Combine(folder, "picture.png");
        var runtime = new GameRuntime();
        BuildScene(runtime);
        runtime.Time.TargetFrameRate = 0;
        string? saved = null;
        using (var window = new WindowHost(runtime, new WindowOptions { Width = 200, Height = 300, ScreenshotPath = path, ScreenshotFrames = 5, FixedFrameTime = 1f / 60f }))
        {
            window.ScreenshotSaved += p => saved = p;
            Assert.Equal(0, window.Run());
            Assert.False(window.IsOpen);
            Assert.Equal((200, 300), (window.Screen.Width, window.Screen.Height));
        }
        Assert.Equal(path, saved);
        Assert.Equal(5, runtime.Time.FrameCount);
        var shot = Texture2D.LoadPng(path);
        Assert.Equal((200, 300), (shot.Width, shot.Height));
        Directory.Delete(Path.GetDirectoryName(folder)!, recursive: true);
    }

    [WindowFact]
    public void AScreenshotRunWhosePictureCannotBeSavedSaysWhereAndEndsWithAFailure()
    {
        // The folder asked for lies under a plain file, so it cannot be made.
        var blocker = Path.GetTempFileName();
        var path = Path.Combine(blocker, "nested", "picture.png");
        var runtime = new GameRuntime();
        BuildScene(runtime);
        runtime.Time.TargetFrameRate = 0;
        string? failure = null;
        int exitCode;
        using (var window = new WindowHost(runtime, new WindowOptions { Width = 200, Height = 300, ScreenshotPath = path, ScreenshotFrames = 3, FixedFrameTime = 1f / 60f }))
        {
            window.ScreenshotFailed += message => failure = message;
            exitCode = window.Run();
            Assert.False(window.IsOpen);
        }
        File.Delete(blocker);
        Assert.Equal(1, exitCode);
        Assert.NotNull(failure);
        Assert.Contains(path, failure);
    }
}
