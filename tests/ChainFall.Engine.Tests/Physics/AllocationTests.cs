/*
 * Checks that stepping a physics world in a settled state, with a trigger sweeping through a row
 * of dominoes and three kinds of query per step, allocates no managed memory. The same pass runs
 * twice: once to let internal storage grow, once under measurement. Handlers count the trigger
 * events, so the test also proves that the sweep touched something.
 */
using System.Numerics;
using ChainFall.Engine.Physics;
using ChainFall.Testing;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Tests.Physics;

public class AllocationTests
{
    [Fact]
    public void ARestingStageWithAMovingTriggerAndQueriesAllocatesNothingPerStep()
    {
        var stage = new PhysicsStage();
        stage.World.MultiThreaded = false;   // worker threads would allocate out of this thread's sight
        stage.Table();
        var dominoEars = new List<NullHandler>();
        // Twenty dominoes 0.6 apart, from x = −6 to x = 5.4.
        for (int i = 0; i < 20; i++) dominoEars.Add(stage.Domino(i * 0.6f - 6f).GameObject.AddComponent<NullHandler>());
        var sweeper = new GameObject("sweeper");
        sweeper.AddComponent<Rigidbody>().IsKinematic = true;
        var volume = sweeper.AddComponent<SphereCollider>();
        volume.IsTrigger = true;
        var ears = sweeper.AddComponent<NullHandler>();
        // Made once with room for 64, more than the scene holds, so filling it never has to grow
        // it.
        var found = new List<Collider>(64);
        stage.Host.StepSeconds(3f);   // the row falls asleep
        stage.World.StepsWithFrame = false;   // from here on the test steps the world itself, without the frame

        // One pass warms every table and list up to its size; the second must not allocate.
        RunPass();
        long allocated = ThreadAllocations.During(RunPass);
        // Without these two checks a sweep that met nothing would also allocate nothing, and the
        // test would pass without testing the events.
        Assert.True(ears.Heard > 0);
        Assert.All(dominoEars, d => Assert.True(d.Heard > 0));
        Assert.Equal(0, allocated);

        void RunPass()
        {
            for (int step = 0; step < 120; step++)
            {
                // Runs from x = −6 to 5.9, past the whole row. The second pass starts again at −6,
                // so the triggers are entered and left anew while being measured.
                sweeper.Transform.Position = new Vector3(step * 0.1f - 6f, 0.5f, 0f);
                stage.World.Step(1f / 60f);
                stage.World.OverlapSphere(sweeper.Transform.Position, 1f, found);
                stage.World.Raycast(new Vector3(-8f, 0.5f, 0f), Vector3.UnitX, out _, 20f);
                stage.World.SphereCast(new Vector3(-8f, 0.5f, 0f), 0.2f, Vector3.UnitX, out _, 20f);
            }
        }
    }

    private sealed class NullHandler : Component, ITriggerHandler, ICollisionHandler
    {
        /// <summary>
        /// Counts trigger events alone; contacts between solid bodies are received but not counted,
        /// so they cannot hide a sweep that missed.
        /// </summary>
        public int Heard;
        public void OnTriggerEnter(Collider other) => Heard++;
        public void OnTriggerExit(Collider other) => Heard++;
        public void OnCollisionEnter(Collision collision) { }
        public void OnCollisionExit(Collision collision) { }
    }
}
