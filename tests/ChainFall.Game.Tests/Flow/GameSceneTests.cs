/*
 * Builds the whole game scene through GameFixture and inspects what its container resolves, how
 * its camera and physics are set, and what a waiting stage costs per frame. The flow loads the
 * first level while the fixture is being built, so the tests assert on the started scene without
 * stepping it. The allocation test is the exception: it first runs the scene until its opening
 * effects are over.
 */
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Physics;
using ChainFall.Engine.Rendering;
using ChainFall.Game.Grid;
using ChainFall.Game.Levels;
using ChainFall.Game.Services;
using ChainFall.Game.Settings;

namespace ChainFall.Game.Tests.Flow;

/// <summary>The game scene's container: what it shares, what it pools and the order it starts in.</summary>
public class GameSceneTests
{
    [Fact]
    public void TheSchemeServiceHoldsTheSkyBeforeTheFlowLoadsTheFirstLevel()
    {
        var sky = Path.Combine(AppContext.BaseDirectory, "content", "textures", "sky-meadow.png");
        var scheme = new Scheme("Meadow", sky, 1f, Color.White, "", new Color(1f, 0.82f, 0.2f), "", "");
        var row = GameFixture.ShortRow();
        var levels = new[] { new Level("a", [new("a/0", row)], scheme), new Level("b", [new("b/0", row)], scheme) };
        // The levels go in through the installer because the sky has to be resolved during
        // start-up. If the flow loaded the level before the scheme service held the material, the
        // texture would not be in the second slot of that same material.
        using var f = new GameFixture(new GameSettingsInstaller(new CommonSettings(), new GridSettings(0.5f, GameFixture.Templates.Domino, GameFixture.Templates.Crystal), levels));
        // The first level's picture went into the hidden slot of the sky the scheme service took hold of.
        var material = RenderSettings.Of(f.Host.Runtime).Skybox!;
        Assert.Same(material, f.Game.Scope.Resolve<SchemeService>().SkyMaterial);
        Assert.Equal("sky-meadow", material.GetTexture(ShaderProperties.SecondTex)!.Name);
        Assert.Same(scheme, f.Game.Scope.Resolve<SchemeService>().CurrentScheme);
    }

    [Fact]
    public void TheGameSceneLooksDownAtFiftySixDegreesAndStepsDominoPhysics()
    {
        using var f = new GameFixture(GameFixture.Levels([GameFixture.ShortRow()], [GameFixture.ShortRow()]));
        var camera = f.Game.Camera;
        Assert.Equal(44f, camera.FieldOfView);
        var down = camera.Transform.Forward;
        // Forward is a unit vector, so its downward part is the sine of the pitch: at 56 degrees Y
        // is about -0.829, and the arcsine gives the angle back.
        Assert.Equal(56f, MathF.Asin(-down.Y) * 180f / MathF.PI, 3);
        var physics = PhysicsWorld.Of(f.Host.Runtime);
        Assert.Equal(1, physics.SubstepCount);
        Assert.Equal((6, 3), physics.SolverIterations);
    }

    [Fact]
    public void ServicesAreSharedAndThePoolsAreFilledUpFront()
    {
        using var f = new GameFixture(GameFixture.Levels([GameFixture.ShortRow()], [GameFixture.ShortRow()]));
        var scope = f.Game.Scope;
        Assert.Same(scope.Resolve<LevelService>(), scope.Resolve<LevelService>());
        Assert.Same(f.Flow, scope.Resolve<GameFlowService>());
        // Services are one instance per scope, but the grid factory must build a new grid per
        // call, since a level holds several stages at once.
        Assert.NotSame(scope.Resolve<GameGrid.Factory>().Create(), scope.Resolve<GameGrid.Factory>().Create());
        var crystals = scope.Resolve<Crystal.Factory>().Pool!;
        var cells = scope.Resolve<Cell.Factory>().Pool!;
        Assert.Equal(120, crystals.NumTotal);
        // Ten dominoes were made up front; the stage's six are in use.
        Assert.Equal(10, cells.NumTotal);
        Assert.Equal(6, cells.NumActive);
    }
}

public class GameSceneAllocationTests
{
    [Fact]
    public void AStageWaitingForTheShotAllocatesNothingPerFrame()
    {
        using var f = new GameFixture(GameFixture.Levels([GameFixture.ShortRow()], [GameFixture.ShortRow()]));
        f.StepSeconds(4f);                      // the sky has faded in, the trail shown, the dominoes asleep
        // The count covers 120 frames together, so a single allocation in one of them fails the
        // test.
        Assert.Equal(0, ChainFall.Testing.ThreadAllocations.During(() => f.Host.Step(120)));
    }
}
