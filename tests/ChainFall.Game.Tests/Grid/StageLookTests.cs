using System.Numerics;
using ChainFall.Engine;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Rendering;
using ChainFall.Game.Grid.Templates;
using ChainFall.Testing;

namespace ChainFall.Game.Tests.Grid;

/// <summary>What the stage templates look like: shadows that match their shapes, a fuse that burns.</summary>
public class StageLookTests
{
    private static IEnumerable<GameObject> EveryTemplate(StageTemplates templates)
    {
        yield return templates.Domino.Instantiate().GameObject;
        yield return templates.Crystal.Instantiate().GameObject;
        foreach (var t in templates.Obstacles) yield return t.Instantiate();
    }

    [Fact]
    public void EveryShadowStandInStaysInsideTheShapeItStandsFor()
    {
        _ = new HeadlessHost();
        foreach (var go in EveryTemplate(new StageTemplates()))
            foreach (var renderer in go.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                if (renderer.Mesh?.ShadowMesh is not { } shadow) continue;
                Bounds shape = renderer.Mesh.Bounds, stand = shadow.Bounds;
                // A stand-in sticking out of its shape shades the shape itself (a table top in its own shadow).
                var outside = Vector3.Max(stand.Max - shape.Max, shape.Min - stand.Min);
                Assert.True(MathF.Max(outside.X, MathF.Max(outside.Y, outside.Z)) <= 0.01f,
                    $"{go.Name}/{renderer.GameObject.Name}: shadow {stand.Min}..{stand.Max}, shape {shape.Min}..{shape.Max}");
            }
    }

    [Fact]
    public void ABombsFuseThrowsSparksWhileItWaits()
    {
        var f = new StageFixture();
        var grid = f.Load(StageText.Row(2, extra: ""","obstacles":[{"position":{"x":3,"y":0,"z":-4},"rotation":{"w":1},"prefabName":"Bomb"}]"""));
        var bomb = grid.Obstacles[0].GetComponent<ChainFall.Game.Grid.Bomb>()!;
        var sparks = bomb.Transform.Find("Sparks")!.GameObject.GetComponent<ParticleSystem>()!;
        Assert.True(sparks.IsEmitting, "the fuse does not burn");
        Assert.True(sparks.ParticleCount > 5, $"{sparks.ParticleCount} sparks");
    }

    [Fact]
    public void ShiningCrystalsAndABurningFuseAllocateNothingPerFrame()
    {
        var f = new StageFixture();
        var grid = f.Load(StageText.Row(2, extra: ""","obstacles":[{"position":{"x":3,"y":0,"z":-4},"rotation":{"w":1},"prefabName":"Bomb"}],"crystals":[{"position":{"x":-2,"y":0.55,"z":0}},{"position":{"x":-3,"y":0.55,"z":0}}]"""));
        new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Equal(2, grid.Crystals.Count);
        f.Host.StepSeconds(3f);
        Assert.Equal(0, ThreadAllocations.During(() => f.Host.Step(120)));
    }
}
