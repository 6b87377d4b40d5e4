/*
 * Pins down when component hooks run through creation, frames, switching off and destruction, and
 * how the runtime orders its frame hooks and shuts down. Recorder writes each hook it hears to a
 * list, and the lifecycle tests compare that list after each Step or change. The other two classes
 * work on a GameRuntime directly, with no host: one removes a frame hook while hooks are running,
 * the other disposes the runtime twice.
 */
using ChainFall.Engine.Core;
using ChainFall.Engine.Scenes;
using ChainFall.Engine.Hosting;

namespace ChainFall.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Static, so that recorders on different objects write to one list and their relative
        /// order can be seen; it stays null except in the template test.
        /// </summary>
        public static List<string>? Shared;
        private void Note(string s) { Calls.Add(s); Shared?.Add($"{Name}.{s}"); }
        protected internal override void Awake() => Note("created");
        protected internal override void OnEnable() => Note("enabled");
        protected internal override void Start() => Note("first frame");
        protected internal override void Update() => Note("update");
        protected internal override void LateUpdate() => Note("late");
        protected internal override void OnDisable() => Note("disabled");
        protected internal override void OnDestroy() => Note("destroyed");
    }

    [Fact]
    public void HooksRunInDocumentedOrderAcrossAFrameAndDestruction()
    {
        var host = new HeadlessHost();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        // No frame has run yet: on an active object, AddComponent itself calls Awake and OnEnable.
        Assert.Equal(new[] { "created", "enabled" }, r.Calls);
        host.Step();
        Assert.Equal(new[] { "created", "enabled", "first frame", "update", "late" }, r.Calls);
        GameObject.Destroy(go);
        Assert.False(go.IsDestroyed); // only at the end of the frame
        host.Step();
        Assert.True(go.IsDestroyed);
        // The object marked for destruction still gets a full update and late update in its last
        // frame, and Start is not repeated.
        Assert.Equal(new[] { "created", "enabled", "first frame", "update", "late", "update", "late", "disabled", "destroyed" }, r.Calls);
        host.Step();
        Assert.Equal(9, r.Calls.Count);
    }

    [Fact]
    public void InactiveObjectsDoNotWakeUntilActivatedAndDeactivationDisablesDescendants()
    {
        var host = new HeadlessHost();
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c", parent.Transform);
        var r = child.AddComponent<Recorder>();
        host.Step();
        Assert.Empty(r.Calls);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag is untouched by its parent; only the state in the hierarchy is
        // false.
        Assert.True(child.ActiveSelf);
        parent.SetActive(true);
        Assert.Equal(new[] { "created", "enabled" }, r.Calls);
        host.Step();
        parent.SetActive(false);
        Assert.Equal("disabled", r.Calls[^1]);
        // The plain search passes over inactive objects, so the recorder is found only when they
        // are asked for.
        Assert.Null(parent.GetComponentInChildren<Recorder>());
        Assert.Same(r, parent.GetComponentInChildren<Recorder>(includeInactive: true));
    }

    [Fact]
    public void DisablingAComponentStopsItsUpdatesButKeepsItAwake()
    {
        var host = new HeadlessHost();
        var r = new GameObject("a").AddComponent<Recorder>();
        host.Step();
        r.Enabled = false;
        host.Step(3);
        // The first five entries are created, enabled, first frame, update and late; skipping them
        // leaves what happened after the switch-off.
        Assert.DoesNotContain("update", r.Calls.Skip(5));
        r.Enabled = true;
        host.Step();
        // Enabling again repeats neither Awake nor Start, only OnEnable and the frame hooks.
        Assert.Equal(new[] { "disabled", "enabled", "update", "late" }, r.Calls.Skip(5));
    }

    [Fact]
    public void TemplatesBuildCloneNamesAndWakeOnlyWhenComplete()
    {
        var host = new HeadlessHost();
        var order = new List<string>();
        Recorder.Shared = order;
        try
        {
            var template = new Template("Domino", root =>
            {
                root.AddComponent<Recorder>();
                var child = new GameObject("mesh", root.Transform);
                child.AddComponent<Recorder>();
                root.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
                Assert.Empty(order); // nothing wakes while the recipe runs
            });
            var parent = new GameObject("stage");
            parent.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
            var inst = template.Instantiate(parent.Transform);
            Assert.Equal("Domino(Clone)", inst.Name);
            Assert.Equal(new System.Numerics.Vector3(1, 2, 3), inst.Transform.LocalPosition);
            // The local position from the recipe is kept under the parent, so world x is 10 + 1 =
            // 11.
            Assert.Equal(new System.Numerics.Vector3(11, 2, 3), inst.Transform.Position);
            Assert.Equal(new[] { "Domino(Clone).created", "Domino(Clone).enabled", "mesh.created", "mesh.enabled" }, order);

            order.Clear();
            // This overload takes a world position: the parent at x = 10 does not shift it.
            var placed = template.Instantiate(new System.Numerics.Vector3(5, 0, 5), System.Numerics.Quaternion.Identity, parent.Transform);
            Assert.Equal(new System.Numerics.Vector3(5, 0, 5), placed.Transform.Position);
        }
        finally { Recorder.Shared = null; }
    }
}

public class FrameHookTests
{
    [Fact]
    public void HooksRunByOrderAndRemovingOneDuringARunSkipsNoOther()
    {
        var rt = new GameRuntime();
        var calls = new List<string>();
        // Declared ahead of its hook because the action below captures it; it is assigned before
        // Step first runs that action.
        IDisposable? b = null;
        // Registered out of order on purpose: the run goes -1, 0, 5, 10, so "a" removes "b" just
        // before its turn and "late" must still follow.
        rt.Hook(FramePhase.Update, () => calls.Add("late"), order: 10);
        rt.Hook(FramePhase.Update, () => { calls.Add("a"); b!.Dispose(); }, order: 0);
        b = rt.Hook(FramePhase.Update, () => calls.Add("b"), order: 5);
        rt.Hook(FramePhase.Update, () => calls.Add("first"), order: -1);
        rt.Step(0.016f);
        Assert.Equal(new[] { "first", "a", "late" }, calls);
        calls.Clear();
        rt.Step(0.016f);
        Assert.Equal(new[] { "first", "a", "late" }, calls);
    }
}

public class RuntimeShutdownTests
{
    private sealed class Closer : IDisposable { public int Closed; public void Dispose() => Closed++; }
    private sealed class Watcher : Component { public bool Destroyed; protected internal override void OnDestroy() => Destroyed = true; }

    [Fact]
    public void DisposingTheRuntimeDestroysObjectsAndClosesItsSystemsOnce()
    {
        var rt = new GameRuntime();
        var closer = new Closer();
        // Hands the closer to the runtime, which then disposes it along with itself.
        rt.SetService(closer);
        var w = new GameObject("w", null, rt.ActiveScene).AddComponent<Watcher>();
        rt.Dispose();
        // The second call must do nothing, which the count of 1 below confirms.
        rt.Dispose();
        Assert.True(w.Destroyed);
        Assert.Equal(1, closer.Closed);
        Assert.Null(rt.GetService<Closer>());
    }
}
