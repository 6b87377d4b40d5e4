/*
 * Renders a small lit scene in a window and asks, frame by frame, whether the picture of its solid
 * things was reused. The test goes through a table of single changes; for each it builds the scene
 * afresh, runs three frames to reach the kept state, applies the change and runs three more. Both
 * runs must give drawn, drawn, kept, so a change that goes unnoticed fails as surely as a picture
 * that is never kept.
 */
using System.Numerics;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Rendering;
using ChainFall.Testing;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.Tests.Rendering;

/// <summary>A scene at rest draws its solid things once and keeps the picture until something they are drawn from changes.</summary>
[Collection(WindowCollection.Name)]
public class KeptScenePictureWindowTests
{
    private sealed record Scene(Camera Camera, Light Sun, Material Sky, Texture2D Pattern, MeshRenderer Box);

    private static Scene Build(GameRuntime runtime)
    {
        var sky = new Material(Shader.Sky);
        sky.SetTexture("_MainTex", Texture2D.Solid(new Color(0.9f, 0.2f, 0.2f)));
        sky.SetTexture("_SecondTex", Texture2D.Solid(new Color(0.1f, 0.3f, 0.9f)));
        RenderSettings.Of(runtime).Skybox = sky;
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.FromEuler(-60f, 0f, 0f);
        sun.ShadowStrength = 0.9f;
        var cam = WindowTests.LookingDownAtTheOrigin();
        var pattern = Texture2D.Solid(Color.White, 4, "pattern");
        var floor = WindowTests.GreyFloor();
        // The floor wears the pattern so that a change to the texture's pixels reaches something
        // that is drawn.
        floor.SharedMaterial!.MainTexture = pattern;
        var box = new GameObject("box").AddComponent<MeshRenderer>();
        box.Transform.Position = new Vector3(0, 1, 0);
        box.Mesh = Primitives.Box(new Vector3(2, 2, 2));
        box.SharedMaterial = new Material(Shader.Lit) { Color = new Color(0.85f, 0.2f, 0.15f), Glossiness = 0.2f };
        return new Scene(cam, sun, sky, pattern, box);
    }

    /// <summary>
    /// Each row alters one thing the picture depends on, and its text names the row in a failure.
    /// The texture row needs Apply as well as SetPixel, because SetPixel alone leaves the texture's
    /// version as it was.
    /// </summary>
    private static readonly (string What, Action<Scene> Change)[] Changes =
    [
        ("the sun dims", s => s.Sun.Intensity = 0.5f),
        ("the sun turns", s => s.Sun.Transform.Rotation = MathUtil.FromEuler(-50f, 20f, 0f)),
        ("the sky fades", s => s.Sky.SetFloat("_Fade", 0.5f)),
        ("the camera moves", s => s.Camera.Transform.Position += new Vector3(0.5f, 0f, 0f)),
        ("the camera's field of view", s => s.Camera.FieldOfView = 40f),
        ("a texture's pixels", s => { s.Pattern.SetPixel(0, 0, Color.Black); s.Pattern.Apply(); }),
        ("a mesh", s => s.Box.Mesh = Primitives.Box(new Vector3(1, 2, 2))),
        ("a material's gloss", s => s.Box.SharedMaterial!.Glossiness = 0.8f),
        ("a material turns double-sided", s => s.Box.SharedMaterial!.DoubleSided = true),
        ("a box switched off", s => s.Box.Enabled = false),
    ];

    [WindowFact]
    public void ThePictureIsKeptWhileNothingChangesAndDrawnAgainTheFrameSomethingDoes()
    {
        foreach (var (what, change) in Changes)
        {
            // A new runtime, scene and window for each row keep one change from carrying over into
            // the next.
            var runtime = new GameRuntime();
            var scene = Build(runtime);
            runtime.Time.TargetFrameRate = 0;
            using var window = new WindowHost(runtime, new WindowOptions { Width = 270, Height = 480, Resizable = false, FixedFrameTime = 1f / 60f });
            // The first frame draws; the second, finding nothing changed, draws and keeps its picture; the third uses it.
            Assert.Equal([false, false, true], ThreeFrames(window));
            change(scene);
            Assert.True(ThreeFrames(window) is [false, false, true], $"{what}: the frame of the change and the next should draw the solid things again, the third keep them");
        }
    }

    /// <summary>
    /// Runs three frames and reads the statistic after each, since it describes the frame just
    /// drawn. The window carries its state from one call to the next, so the second call starts
    /// with a kept picture.
    /// </summary>
    private static bool[] ThreeFrames(WindowHost window)
    {
        var kept = new bool[3];
        for (int i = 0; i < 3; i++) { window.Frame(); kept[i] = window.Stats.ScenePictureKept; }
        return kept;
    }
}
