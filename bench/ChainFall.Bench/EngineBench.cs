/*
 * Checks that a steady frame and a warm object pool allocate nothing on the calling thread, and
 * reports how long a frame takes. Each measurement builds its own host and scene, runs unmeasured
 * rounds first, then reads the thread's allocation counter before and after a fixed number of
 * frames or cycles. Run prints the averages and turns them into the exit code, so the bench also
 * works as a pass or fail check. Frame times are printed but do not affect the result.
 */
using System.Collections;
using System.Diagnostics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Scenes;
using ChainFall.Engine.Container;
using ChainFall.Engine.Hosting;

namespace ChainFall.Bench;

/// <summary>
/// One frame of the headless host with 1000 active components that each do a little work in Update,
/// then the same with a few hundred routines that yield null every frame and a container tick.
/// Steady play must allocate nothing per frame.
/// </summary>
public sealed class EngineBench : IBenchmark
{
    private const int Components = 1000;
    private const int Routines = 300;
    private const int WarmupFrames = 1000;
    private const int MeasuredFrames = 2000;

    public string Name => "engine";

    public int Run(string[] args, TextWriter output)
    {
        Measure(withRoutines: true); // a first pass lets the JIT settle every path of the frame loop
        var plain = Measure(withRoutines: false);
        output.WriteLine($"engine.{Components}.alloc_bytes_per_frame={plain.bytesPerFrame:0.###}");
        output.WriteLine($"engine.{Components}.frame_us={plain.frameUs:0.0}");
        var routines = Measure(withRoutines: true);
        output.WriteLine($"engine.{Components}.routines.{Routines}.alloc_bytes_per_frame={routines.bytesPerFrame:0.###}");
        output.WriteLine($"engine.{Components}.routines.{Routines}.frame_us={routines.frameUs:0.0}");
        double pooled = MeasurePoolCycle();
        output.WriteLine($"engine.pool.{PoolCycle}.alloc_bytes_per_cycle={pooled:0.###}");
        // The comparison with zero is exact: a single 24-byte object in 2,000 frames averages
        // 0.012 and already gives exit code 1.
        return plain.bytesPerFrame == 0 && routines.bytesPerFrame == 0 && pooled == 0 ? 0 : 1;
    }

    /// <summary>
    /// Builds the scene, warms it up and returns averages per frame. The setup's allocations stay
    /// out of the result because the first counter reading comes after the warm-up.
    /// </summary>
    private static (double bytesPerFrame, double frameUs) Measure(bool withRoutines)
    {
        var host = new HeadlessHost(1f / 60f);
        var scene = host.Runtime.Scenes.CreateScene("Bench");
        var hostObject = new GameObject("Spinners", null, scene);
        for (int i = 0; i < Components; i++)
            new GameObject("Spinner" + i, hostObject.Transform).AddComponent<Spinner>();
        ContainerScope? scope = null;
        if (withRoutines)
        {
            var runner = new GameObject("Routines", null, scene).AddComponent<Idle>();
            // Each call to EveryFrame makes a separate endless enumerator, so all 300 stay running
            // through the measurement.
            for (int i = 0; i < Routines; i++) runner.StartRoutine(EveryFrame());
            scope = ContainerScope.Create(scene, new ActionInstaller(b => b.Bind<Counter>().AsSingle().WithHooks()));
        }

        // Long enough for the frame loop to reach its optimised code before measuring.
        host.Step(WarmupFrames);
        // Collecting the garbage of setup and warm-up here makes it less likely that a collection
        // falls inside the timed frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < MeasuredFrames; i++) host.Step();
        var elapsed = Stopwatch.GetElapsedTime(start);
        long after = GC.GetAllocatedBytesForCurrentThread();
        // Had routines ended early, the frames would have carried less work than the printed key
        // claims, so the figures are rejected instead of returned.
        if (withRoutines && host.Runtime.RunningRoutineCount != Routines) throw new InvalidOperationException("routines ended early");
        // Disposed after both readings, so that tearing down the container counts in neither time
        // nor bytes.
        scope?.Dispose();
        return ((after - before) / (double)MeasuredFrames, elapsed.TotalMicroseconds / MeasuredFrames);
    }

    private const int PoolCycle = 100;

    /// <summary>Bytes allocated by taking <see cref="PoolCycle"/> elements from a warm pool and handing them back.</summary>
    private static double MeasurePoolCycle()
    {
        // The pool is filled with as many elements as one cycle takes, so a cycle can be served
        // without building new ones as long as each element is handed back.
        var host = new HeadlessHost(1f / 60f);
        var scene = host.Runtime.Scenes.CreateScene("Bench");
        var template = new Template("Pooled", go => go.AddComponent<Pooled>());
        using var scope = ContainerScope.Create(scene, new ActionInstaller(b =>
            b.BindFactory<Pooled, Pooled.Factory>().FromPool(template, initialSize: PoolCycle, parentName: "Pool")));
        var factory = scope.Resolve<Pooled.Factory>();
        var stage = new GameObject("Stage", null, scene).Transform;
        var taken = new Pooled[PoolCycle];
        // Takes all the elements, runs one frame with them on the stage, then returns them all.
        // The frame sits inside the measured span, so whatever it allocates counts towards the
        // cycle as well.
        void Cycle()
        {
            for (int i = 0; i < PoolCycle; i++) taken[i] = factory.Create(stage);
            host.Step();
            for (int i = 0; i < PoolCycle; i++) taken[i].Dispose();
        }
        // These cycles let lists and caches grow to their working size before the counter is read.
        for (int i = 0; i < 50; i++) Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++) Cycle();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)MeasuredFrames;
    }

    private sealed class Pooled : Component, IPoolable<Transform>
    {
        public sealed class Factory : Factory<Transform, Pooled> { }
        private IObjectPool? _pool;
        /// <summary>
        /// The pool is kept from the spawn because Dispose needs it to hand the element back.
        /// </summary>
        public void OnSpawned(Transform root, IObjectPool pool) { _pool = pool; Transform.SetParent(root, true); }
        public void OnDespawned() => _pool = null;
        /// <summary>
        /// Valid only between a spawn and the following despawn: OnDespawned clears the pool, and a
        /// call after that fails on null.
        /// </summary>
        public void Dispose() => _pool!.Despawn(this);
    }

    private static IEnumerator EveryFrame()
    {
        while (true) yield return null;
    }

    private sealed class Spinner : Component
    {
        private float _angle;

        protected internal override void Update()
        {
            // The remainder keeps the angle below 360 so that it does not lose float precision
            // over a long run. At 1/60 s a frame it grows by 1.5 degrees and wraps after 240
            // frames.
            _angle = (_angle + 90f * Time.DeltaTime) % 360f;
            Transform.LocalRotation = System.Numerics.Quaternion.CreateFromYawPitchRoll(_angle * (MathF.PI / 180f), 0f, 0f);
        }
    }

    private sealed class Idle : Component { }

    private sealed class Counter : ITickable
    {
        public int Ticks;
        public void Tick() => Ticks++;
    }
}
