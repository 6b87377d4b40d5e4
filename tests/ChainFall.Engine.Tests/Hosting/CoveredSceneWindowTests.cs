using ChainFall.Engine.Core;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Rendering;
using ChainFall.Engine.Tests.Rendering;
using ChainFall.Testing;

namespace ChainFall.Engine.Tests.Hosting;

[Collection(WindowCollection.Name)]
public class CoveredSceneWindowTests
{
    [WindowFact]
    public void ACoveredSceneIsNotDrawnAndIsDrawnAgainInTheFirstFrameItIsUncovered()
    {
        var runtime = new GameRuntime();
        WindowTests.LookingDownAtTheOrigin();
        WindowTests.GreyFloor();
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.FromEuler(-60f, 0f, 0f);
        using var window = new WindowHost(runtime, new WindowOptions { Width = 200, Height = 300, Resizable = false, FixedFrameTime = 1f / 60f });

        var seen = new List<(int Shadow, int Draws, int Instances)>();
        foreach (bool covered in new[] { true, true, false })
        {
            window.SceneCovered = covered;
            window.Frame();
            seen.Add((window.Stats.ShadowDrawCalls, window.Stats.DrawCalls, window.Stats.Instances));
        }

        // Covered: nothing of the scene, no shadow pass. Uncovered: the floor in the shadow and colour passes, the sky,
        // and the scene's picture onto the window.
        Assert.Equal([(0, 0, 0), (0, 0, 0), (1, 3, 1)], seen);
    }
}
