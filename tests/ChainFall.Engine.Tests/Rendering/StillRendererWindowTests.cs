/*
 * Checks that a box which has stood still for several frames shows a change in the very next
 * frame. For each named change a new scene is built and run until it has settled, then one
 * screenshot is taken before the change and one after it. The pixel at the centre of the box's top
 * is compared between them: it must turn from red to blue, or become brighter when the box stops
 * receiving shadows.
 */
using System.Numerics;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Rendering;
using ChainFall.Testing;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.Tests.Rendering;

/// <summary>A box that stands still keeps what the window sent for it, yet shows every change of its colour at once.</summary>
[Collection(WindowCollection.Name)]
public class StillRendererWindowTests
{
    /// <summary>
    /// Each name must have a case in Change. One without a case would leave the box red and fail
    /// the check for blue.
    /// </summary>
    private static readonly string[] Changes = ["block", "shared material", "own material", "other material", "no longer receives"];

    private static void Change(MeshRenderer box, string how)
    {
        var blue = new Color(0.1f, 0.2f, 0.9f);
        switch (how)
        {
            case "block":
                var block = new MaterialPropertyBlock();
                block.SetColor("_Color", blue);
                box.SetPropertyBlock(block);
                break;
            // This alters the material object the box already holds, so the change can't be
            // noticed by comparing references.
            case "shared material": box.SharedMaterial!.Color = blue; break;
            // Reading Material first gives the box its own copy, so both the object and its colour
            // change.
            case "own material": box.Material!.Color = blue; break;
            case "other material": box.SharedMaterial = new Material(Shader.Lit) { Color = blue, Glossiness = 0f }; break;
            case "no longer receives": box.ReceiveShadows = false; break;
        }
    }

    [WindowFact]
    public void AStillBoxShowsEachChangeOfItsColourOrShadowTheFrameItIsMade()
    {
        foreach (var how in Changes) ShowsTheChange(how);
    }

    private static void ShowsTheChange(string how)
    {
        var runtime = new GameRuntime();
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.FromEuler(-50f, 90f, 0f); // down and towards −x
        sun.ShadowStrength = 0.9f;
        var cam = WindowTests.LookingDownAtTheOrigin();
        WindowTests.GreyFloor();
        // A tall wall beside the red box shades its top, so that leaving the shadow shows as a brighter top.
        var wall = new GameObject("wall").AddComponent<MeshRenderer>();
        // The wall spans x 2.25 to 2.75 and y 0 to 8. Going back towards the sun from the top's
        // centre at (0, 1, 0), the ray climbs about 1.19 for each unit of x (tan 50°), so it meets
        // the wall near y = 3.7 and the top is shaded.
        wall.Transform.Position = new Vector3(2.5f, 4, 0);
        wall.Mesh = Primitives.Box(new Vector3(0.5f, 8, 4));
        wall.SharedMaterial = new Material(Shader.Lit) { Color = Color.White, Glossiness = 0f };
        // The colour changes are checked without the wall, so that the box's top is lit.
        wall.Enabled = how == "no longer receives";
        var box = new GameObject("box").AddComponent<MeshRenderer>();
        box.Transform.Position = new Vector3(0, 0.5f, 0);
        box.Mesh = Primitives.Box(new Vector3(1.5f, 1f, 1.5f));
        box.SharedMaterial = new Material(Shader.Lit) { Color = new Color(0.9f, 0.15f, 0.1f), Glossiness = 0f };
        runtime.Time.TargetFrameRate = 0;

        var before = Path.Combine(Path.GetTempPath(), $"chainfall-still-{Guid.NewGuid():N}.png");
        var after = Path.Combine(Path.GetTempPath(), $"chainfall-still-{Guid.NewGuid():N}.png");
        using (var window = new WindowHost(runtime, new WindowOptions { Width = 540, Height = 960, Resizable = false, FixedFrameTime = 1f / 60f }))
        {
            // These frames let the box come to rest before the first picture, so the change meets
            // whatever the window has kept.
            for (int i = 0; i < 3; i++) window.Frame();
            window.RequestScreenshot(before);
            window.Frame();
            // The change falls between two frames with none to spare, so a colour that arrives one
            // frame late fails.
            Change(box, how);
            window.RequestScreenshot(after);
            window.Frame();
        }
        // The box is 1 high and centred at y = 0.5, so its top lies at y = 1.
        var top = box.Transform.Position + new Vector3(0f, 0.5f, 0f);
        var then = ReadAndDelete(before, cam, top);
        var now = ReadAndDelete(after, cam, top);
        Assert.True(then.R > then.B * 2f, $"the box's top should first be red, got {then}");
        if (how == "no longer receives")
            Assert.True(now.R > then.R * 1.3f, $"the box's top should leave the wall's shadow: {now} against {then}");
        else
            Assert.True(now.B > now.R * 2f, $"the box's top should turn blue the frame it is changed ({how}), got {now}");
    }

    /// <summary>
    /// Deletes the screenshot as soon as it is loaded, then picks the pixel where the camera sees
    /// the given world point.
    /// </summary>
    private static Color ReadAndDelete(string path, Camera cam, Vector3 world)
    {
        var shot = Texture2D.LoadPng(path);
        File.Delete(path);
        return WindowTests.PixelAt(shot, cam, world);
    }
}
