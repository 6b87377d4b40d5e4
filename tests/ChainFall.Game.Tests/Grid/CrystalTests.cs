/*
 * Runs a stage crystal inside a simulated stage: one crystal is loaded from inline JSON or made
 * from its template, and kinematic dominoes are carried into and out of its trigger. A position
 * write alone does not collect anything; the host has to be stepped before the touch is noticed,
 * so each move is followed by steps and then by assertions. The tests build a new StageFixture
 * each, so collected counts do not leak from one to another.
 */
using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Rendering;
using ChainFall.Game.Grid;

namespace ChainFall.Game.Tests.Grid;

public class CrystalTests
{
    /// <summary>
    /// The crystal sits at x 0, z 0, while the stage's own domino stands at x -3, out of the way of
    /// carriers that move along z near x 0.
    /// </summary>
    private const string OneCrystal = """{"cells":[{"coords":{"x":-3,"y":0},"angle":0}],"crystals":[{"position":{"x":0,"y":0.55,"z":0},"color":{"r":0.3,"g":0.8,"b":1,"a":1}}],"tryCount":3}""";

    /// <summary>A kinematic domino the test carries in and out of the crystal.</summary>
    private static Cell Carrier(StageFixture f, float x)
    {
        var cell = f.Stage.Templates.Domino.Instantiate(new Vector3(x, 0.5f, 2f), Quaternion.Identity);
        // Kinematic, so gravity and contacts cannot shift it and only the test's position writes
        // decide when it touches the crystal.
        cell.Rigidbody!.IsKinematic = true;
        return cell;
    }

    /// <summary>
    /// Jumps the domino along z and steps two frames, so that entering or leaving the trigger has
    /// been handled when the call returns.
    /// </summary>
    private static void Carry(StageFixture f, Cell cell, float z)
    {
        cell.Transform.Position = cell.Transform.Position with { Z = z };
        f.Host.Step(2);
    }

    [Fact]
    public void ACrystalTouchedTwiceOrByTwoDominoesAtOnceCountsOnce()
    {
        var f = new StageFixture();
        var grid = f.Load(OneCrystal);
        var crystal = Assert.Single(grid.Crystals);
        var a = Carrier(f, 0f);
        // Only 0.1 beside the first carrier, so both reach the crystal within the same step.
        var b = Carrier(f, 0.1f);
        f.Host.Step();

        a.Transform.Position = a.Transform.Position with { Z = 0f };
        b.Transform.Position = b.Transform.Position with { Z = 0f };
        f.Host.Step(2);
        Carry(f, a, 2f);
        Carry(f, a, 0f);

        Assert.True(crystal.IsCollected);
        Assert.Equal(1, f.Stage.Crystals.CollectedCount);
        Assert.Equal(1, f.Stage.Crystals.CollectedOnStage);
    }

    [Fact]
    public void ACollectedCrystalVanishesAndARetriedStageShowsItAgainToBeCollectedAgain()
    {
        var f = new StageFixture();
        var grid = f.Load(OneCrystal);
        var crystal = grid.Crystals[0];
        var body = crystal.GetComponentInChildren<MeshRenderer>()!;
        var carrier = Carrier(f, 0f);
        Carry(f, carrier, 0f);
        // A full second outlasts the shrink, which is still under way after 0.3 seconds in the
        // reset test below.
        f.Host.StepSeconds(1f);

        Assert.False(body.Enabled);
        Assert.Equal(Vector3.Zero, crystal.Transform.LocalScale);
        Assert.Contains(crystal, grid.Crystals);        // it keeps its place in the list

        // The carrier leaves before the reset; left inside, it would already overlap the crystal
        // when that becomes collectable again.
        Carry(f, carrier, 2f);
        grid.Reset();
        Assert.True(body.Enabled);
        Assert.Equal(Vector3.One, crystal.Transform.LocalScale);
        Assert.False(crystal.IsCollected);

        Carry(f, carrier, 0f);
        // The total runs on across a retry: one from before the reset and one after it make 2.
        Assert.Equal(2, f.Stage.Crystals.CollectedCount);
    }

    [Fact]
    public void AResetDuringTheShrinkRestoresTheCrystalAtOnce()
    {
        var f = new StageFixture();
        var grid = f.Load(OneCrystal);
        var crystal = grid.Crystals[0];
        crystal.Collect();
        f.Host.StepSeconds(0.3f);
        Assert.NotEqual(Vector3.One, crystal.Transform.LocalScale);

        crystal.Reset();
        // One more frame gives a shrink that was still running the chance to overwrite the
        // restored scale, so the assertions also show that Reset ended it.
        f.Host.Step();

        Assert.Equal(Vector3.One, crystal.Transform.LocalScale);
        Assert.True(crystal.GetComponentInChildren<MeshRenderer>()!.Enabled);
        Assert.True(crystal.Transform.Find("Pivot")!.Find("Glow")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheCrystalTemplateIsATaggedTriggerOnTheCrystalLayer()
    {
        var f = new StageFixture();
        var crystal = f.Stage.Templates.Crystal.Instantiate();
        var trigger = crystal.GetComponent<ChainFall.Engine.Physics.Collider>()!;
        Assert.True(trigger.IsTrigger);
        Assert.Equal("crystal", crystal.GameObject.Tag);
        Assert.Equal(Layers.NameToLayer("Crystal"), crystal.GameObject.Layer);
        var animator = crystal.GetComponentInChildren<Animator>()!;
        f.Host.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(Crystal.ShineState));
    }
}
