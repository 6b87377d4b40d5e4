using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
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
    public void EveryTableAndObstacleBuiltAgainSharesTheMeshesOfTheFirstAndTheTableTopStaysInPlace()
    {
        // A level builds its tables anew for every stage; the renderer keeps every mesh it has drawn, so new
        // meshes for each would grow memory level after level.
        _ = new HeadlessHost();
        var templates = new StageTemplates();
        foreach (var template in templates.Obstacles)
        {
            var first = template.Instantiate().GetComponentsInChildren<MeshRenderer>(includeInactive: true).Select(r => r.Mesh).ToList();
            var again = template.Instantiate().GetComponentsInChildren<MeshRenderer>(includeInactive: true).Select(r => r.Mesh).ToList();
            Assert.Equal(first.Count, again.Count);
            for (int i = 0; i < first.Count; i++) Assert.Same(first[i], again[i]);
        }
        // The top was moved down once so that its surface is at y = 0, not once for every table.
        var top = templates.Obstacles[0].Instantiate().GetComponent<MeshRenderer>()!.Mesh!;
        Assert.Equal(0f, top.Bounds.Max.Y, 4);
        Assert.Equal(-0.5f, top.Bounds.Min.Y, 4);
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
