/*
 * Checks the services that the authoring scene binds and how it treats a stage opened in it. Both
 * tests start from AuthorScene.Headless; one resolves services from the scene's scope, the other
 * loads a stage from JSON, runs it and serializes it again.
 */
using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using ChainFall.Game.Grid;
using ChainFall.Game.Interfaces;
using ChainFall.Game.Levels;
using ChainFall.Game.Services;
using ChainFall.Game.Utils;
using ChainFall.Authoring;

namespace ChainFall.Game.Tests.Authoring;

public class MainSceneInstallerTests
{
    [Fact]
    public void TheAuthoringSceneGivesAPathFinderPerRequestNoGameFlowAndCrystalsStraightFromTheirTemplate()
    {
        var (_, scene) = AuthorScene.Headless();
        var scope = scene.Scope;

        Assert.NotSame(scope.Resolve<IPathFinder>(), scope.Resolve<IPathFinder>());
        Assert.Same(scope.Resolve<AsyncProcessor>(), scope.Resolve<AsyncProcessor>());
        Assert.Same(scene.Holder, scope.Resolve<PrefabsHolder>());
        // Bound yet resolving to null: the scope knows the type, but there is no game flow here,
        // so code that asks for it has to accept null. LevelService is the same.
        Assert.Null(scope.TryResolve<GameFlowService>());
        Assert.True(scope.IsBound(typeof(GameFlowService)));
        Assert.Null(scope.TryResolve<LevelService>());
        Assert.True(scope.IsBound(typeof(LevelService)));
        Assert.Same(scope.Resolve<CameraService>(), scope.Resolve<CameraService>());

        var root = new GameObject("Stage");
        var crystal = scope.Resolve<Crystal.Factory>().Create(new Vector3(1f, 0.55f, 2f), Color.Red, root.Transform);
        Assert.False(crystal.IsPooled);
        Assert.Same(root.Transform, crystal.Transform.Parent);
        Assert.Equal((new Vector3(1f, 0.55f, 2f), Color.Red), (crystal.Transform.Position, crystal.Color));
    }

    [Fact]
    public void AStageOpenedThereKeepsItsColoursAsTheFileHasThemAndWritesThemBack()
    {
        var (host, scene) = AuthorScene.Headless();
        // A nearly pure red that the game's palette would show darker.
        var json = """{"cells":[{"coords":{"x":0,"y":1},"color":{"r":0.85,"g":0.05,"b":0.05,"a":1},"angle":0}],"tryCount":2}""";
        var grid = scene.OpenStage(json);
        // Reset and some frames come before the checks, so a recolouring at either point would
        // show up.
        grid.Reset();
        host.Step(10);

        // Compared exactly: 0.85 × 255 is 216.75, so even a trip through byte colours would change
        // the value.
        Assert.Equal(new Color(0.85f, 0.05f, 0.05f, 1f), grid.Cells[0].Color);
        Assert.Equal(new Color(0.85f, 0.05f, 0.05f, 1f), StageJson.Parse(grid.Serialize()).cells[0].color);
        Assert.Equal(2, grid.TryCount);
    }
}
