/*
 * Lets game code throw at many points of a frame and checks that everything around it still runs.
 * The first test puts throwing component hooks, a tick, a routine step and a tween callback beside
 * healthy ones, steps three frames, and then compares the healthy counters, the log and the
 * runtime's count of caught exceptions. The second throws from OnDisable and OnDestroy while a
 * tree is being destroyed. In both, the exceptions are caught by the engine and do not come out of
 * Step.
 */
using System.Collections;
using ChainFall.Engine.Container;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Tweening;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Tests.Core;

/// <summary>One piece of game code that throws must not cost the rest of the frame.</summary>
public class FaultIsolationTests
{
    private sealed class Broken : Component
    {
        protected internal override void FixedUpdate() => throw new InvalidOperationException("fixed broke");
        protected internal override void Update() => throw new InvalidOperationException("update broke");
        protected internal override void LateUpdate() => throw new InvalidOperationException("late broke");
    }

    private sealed class Healthy : Component
    {
        public int Fixed, Updates, Lates;
        protected internal override void FixedUpdate() => Fixed++;
        protected internal override void Update() => Updates++;
        protected internal override void LateUpdate() => Lates++;
    }

    private sealed class Ticker(Action tick) : ITickable { public void Tick() => tick(); }

    [Fact]
    public void AThrowingComponentTickRoutineAndTweenAreLoggedOnceEachAndTheFrameGoesOn()
    {
        var host = new HeadlessHost();
        var log = host.Runtime.Log;
        // Healthy components are added on both sides of the broken one, so a loop that stopped at
        // the exception would leave the later counters at zero.
        var before = new GameObject("Before").AddComponent<Healthy>();
        new GameObject("Wheel").AddComponent<Broken>();
        var after = new GameObject("After").AddComponent<Healthy>();

        int goodTicks = 0;
        var scope = ContainerScope.Create(host.Runtime.Scenes.CreateScene("GameScene"), new ActionInstaller(b =>
        {
            // Bound by its class, while the good ticker below is bound by the interface; WithHooks
            // gets both ticked each frame.
            b.Bind<Ticker>().FromInstance(new Ticker(() => throw new InvalidOperationException("tick broke"))).WithHooks();
            b.Bind<ITickable>().FromInstance(new Ticker(() => goodTicks++)).WithHooks();
        }));

        // Yields first so that the exception comes from a step inside the frame and not from the
        // StartRoutine call itself.
        IEnumerator Failing() { yield return null; throw new InvalidOperationException("step broke"); }
        int laterSteps = 0;
        // Yields before it counts, so starting it adds nothing and three frames give exactly 3.
        IEnumerator Counting() { while (true) { yield return null; laterSteps++; } }
        var failing = before.StartRoutine(Failing());
        after.StartRoutine(Counting());

        bool secondTweenDone = false;
        // Both delays are zero and this one throws, so the second callback shows that the tweens
        // after a failed one still finish.
        Tweens.Delay(host.Runtime, 0f, () => throw new InvalidOperationException("callback broke"));
        Tweens.Delay(host.Runtime, 0f, () => secondTweenDone = true);

        // Destruction waits for the end of the frame, so this object shows that the frame gets
        // that far despite the faults before it.
        var doomed = new GameObject("Doomed");
        GameObject.Destroy(doomed);
        int endOfFrame = 0;
        host.Runtime.Hook(FramePhase.EndOfFrame, () => endOfFrame++);

        host.Step(3);

        Assert.Equal((3, 3, 3), (before.Fixed, before.Updates, before.Lates));
        Assert.Equal((3, 3, 3), (after.Fixed, after.Updates, after.Lates));
        Assert.Equal(3, goodTicks);
        // A routine that throws is ended, not resumed on the next frame.
        Assert.False(failing.IsRunning);
        Assert.Equal(3, laterSteps);
        Assert.True(secondTweenDone);
        Assert.True(doomed.IsDestroyed);
        Assert.Equal(3, endOfFrame);

        var lines = log.RecentLines();
        foreach (var (what, message) in new[]
                 {
                     ("FixedUpdate of Broken(Wheel)", "fixed broke"), ("Update of Broken(Wheel)", "update broke"),
                     ("LateUpdate of Broken(Wheel)", "late broke"), ("Tick of Ticker", "tick broke"),
                     ("Routine step of Healthy(Before)", "step broke"), ("Tween callback", "callback broke"),
                 })
        {
            // Broken throws in all three frames, yet each source may have one line only: repeats
            // are counted but not logged again.
            var matching = lines.Where(l => l.StartsWith(what, StringComparison.Ordinal)).ToList();
            Assert.Single(matching);
            Assert.Contains($"InvalidOperationException: {message}", matching[0]);
        }
        // Every frame threw three times from the component and once from the tick; one step and one callback threw once.
        Assert.Equal(3 * 4 + 2, host.Runtime.CaughtExceptionCount);
        scope.Dispose();
    }

    [Fact]
    public void AThrowingOnDisableOrOnDestroyLeavesTheRestOfTheTreeDestroyedAndOutOfTheFrame()
    {
        var host = new HeadlessHost();
        var root = new GameObject("Stage");
        root.AddComponent<ThrowsOnDestroy>();
        var child = new GameObject("Domino", root.Transform);
        // Sits on a child of the throwing object, so it is destroyed only if the walk goes on past
        // the exception.
        var watcher = child.AddComponent<Counter>();
        var sibling = new GameObject("Sibling");
        GameObject.Destroy(root);
        // Queued after the throwing tree, to show that the rest of the queue is still worked
        // through.
        GameObject.Destroy(sibling);
        host.Step();
        Assert.True(root.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.True(sibling.IsDestroyed);
        Assert.True(watcher.IsDestroyed);
        host.Step();
        // Destroy only queues the object, so the first step still updates it once before the frame
        // ends; the second step must not.
        Assert.Equal(1, watcher.Updates); // it left the frame with its object
        var lines = host.Runtime.Log.RecentLines();
        Assert.Contains(lines, l => l.StartsWith("OnDisable of ThrowsOnDestroy(Stage) threw InvalidOperationException: switch-off went wrong", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("OnDestroy of ThrowsOnDestroy(Stage) threw InvalidOperationException: gone wrong", StringComparison.Ordinal));
    }

    private sealed class ThrowsOnDestroy : Component
    {
        /// <summary>
        /// Throws before OnDestroy has had its turn; both messages in the log prove that the first
        /// failure does not cancel the second hook.
        /// </summary>
        protected internal override void OnDisable() => throw new InvalidOperationException("switch-off went wrong");
        protected internal override void OnDestroy() => throw new InvalidOperationException("gone wrong");
    }

    internal sealed class Counter : Component
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }
}
