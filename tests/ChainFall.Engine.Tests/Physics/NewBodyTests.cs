using System.Numerics;
using ChainFall.Engine.Physics;
using ChainFall.Testing;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Tests.Physics;

/// <summary>Bodies made between two steps: what they cost while a stage loads, and what they do before the next step.</summary>
public class NewBodyTests
{
    private const int PileSize = 2000;

    // A stage file may put every domino (or every pillar) on one spot. Such a pile must cost what the same bodies
    // cost spread out: loading, judging and clearing it may not grow with the square of its size. Dominoes are
    // made and destroyed before any step (a stage check refusing the pile); static pillars stay for a step.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BodiesPiledOnOneSpotCostNoMoreMemoryThanTheSameBodiesSpreadOut(bool dominoes)
    {
        long spread = Allocated(dominoes, piled: false);
        long pile = Allocated(dominoes, piled: true);
        Assert.True(pile <= spread + spread / 4,
            $"{PileSize} {(dominoes ? "dominoes" : "pillars")} on one spot allocated {pile / 1024} KB, spread out {spread / 1024} KB");
    }

    private static long Allocated(bool dominoes, bool piled)
    {
        var stage = new PhysicsStage();
        stage.World.MultiThreaded = false;   // worker threads would allocate out of this thread's sight
        var made = new GameObject[PileSize];
        return ThreadAllocations.During(() =>
        {
            for (int i = 0; i < PileSize; i++)
            {
                var go = new GameObject(dominoes ? "domino" : "pillar");
                go.Transform.Position = piled ? new Vector3(0f, 0.5f, 0f) : new Vector3(i % 45 * 0.6f, 0.5f, i / 45 * 0.6f);
                if (dominoes) go.AddComponent<Rigidbody>();
                go.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 1f, 0.5f);
                made[i] = go;
            }
            if (dominoes)
                foreach (var go in made) GameObject.DestroyImmediate(go);
            stage.World.Step(1f / 60f);
        });
    }

    // The box's own inertia about z for a 2 kg domino 0.2 wide and 1 high: m (w² + h²) / 12.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADominoPushedBeforeItsFirstStepTurnsAsItsShapeSays(bool stepFirst)
    {
        var stage = new PhysicsStage();
        stage.World.Gravity = Vector3.Zero;
        var domino = stage.Domino(0f);
        if (stepFirst) stage.World.Step(1f / 60f);
        domino.AddTorque(new Vector3(0f, 0f, 1f), ForceMode.Impulse);
        float inertia = 2f * (0.2f * 0.2f + 1f) / 12f;
        Assert.Equal(1f / inertia, domino.AngularVelocity.Z, 3);
    }

    [Fact]
    public void AColliderMadeSinceTheLastStepIsSeenByQueriesAndTouchesInTheFirstStep()
    {
        var stage = new PhysicsStage();
        var found = new List<Collider>();
        var crate = new GameObject("crate");
        crate.AddComponent<BoxCollider>();
        Assert.Equal(1, stage.World.OverlapSphere(Vector3.Zero, 0.1f, found));
        Assert.True(stage.World.Raycast(new Vector3(-5f, 0f, 0f), Vector3.UnitX, out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);

        // A ball made resting on the crate hears the contact in the step right after it was made.
        var ball = stage.Ball(new Vector3(0f, 0.74f, 0f));
        var ears = ball.GameObject.AddComponent<CallbackRecorder>();
        stage.World.Step(1f / 60f);
        Assert.Equal(["enter crate"], ears.Events);
    }

    [Fact]
    public void AColliderThatLeavesBeforeItsFirstStepLeavesNoTraceAndCanComeBack()
    {
        var stage = new PhysicsStage();
        var found = new List<Collider>();
        var gone = new GameObject("gone");
        gone.AddComponent<Rigidbody>();
        gone.AddComponent<BoxCollider>();
        GameObject.DestroyImmediate(gone);
        var away = new GameObject("away");
        var box = away.AddComponent<BoxCollider>();
        box.Enabled = false;
        stage.World.Step(1f / 60f);
        Assert.Equal(0, stage.World.OverlapSphere(Vector3.Zero, 0.1f, found));
        Assert.Equal(0, stage.World.BodyCount);

        box.Enabled = true;
        Assert.Equal(1, stage.World.OverlapSphere(Vector3.Zero, 0.1f, found));
        Assert.Same(box, found[0]);
    }

    [Fact]
    public void AColliderStillWaitingWhenItsWorldIsDisposedEntersTheNextWorld()
    {
        var stage = new PhysicsStage();
        var crate = new GameObject("crate");
        var box = crate.AddComponent<BoxCollider>();
        stage.World.Dispose();
        box.Enabled = false;
        box.Enabled = true;
        var found = new List<Collider>();
        Assert.Equal(1, PhysicsWorld.Of(stage.Host.Runtime).OverlapSphere(Vector3.Zero, 0.1f, found));
    }
}
