/*
 * Times the dispatcher while it is hooked into a headless host's Update phase, in three stages
 * that share one host, one dispatcher and the counter ran. The first steps frames with nothing
 * queued, the second lets producer threads enqueue while this thread steps frames, and the third
 * enqueues and ticks by hand on this thread. The order matters: the quiet stage has to come before
 * anything is queued.
 */
using System.Diagnostics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Hosting;
using ChainFall.Game.Utils;

namespace ChainFall.Bench;

/// <summary>
/// The main-thread dispatcher: what a frame with an empty queue allocates, and how fast actions from
/// several producer threads are enqueued and drained while the frame loop runs.
/// </summary>
public sealed class DispatcherBenchmark : IBenchmark
{
    public string Name => "dispatcher";

    public int Run(string[] args, TextWriter output)
    {
        var host = new HeadlessHost();
        var dispatcher = new MainThreadDispatcher(new GameObject("AsyncProcessor").AddComponent<AsyncProcessor>());
        host.Runtime.Hook(FramePhase.Update, dispatcher.Tick);
        // These frames run before the readings, so that first-call work does not land in the quiet
        // figures.
        host.Step(10);

        const int quietFrames = 10_000;
        // The count covers this thread alone, which is the one stepping the frames.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var quiet = Stopwatch.StartNew();
        host.Step(quietFrames);
        quiet.Stop();
        long quietBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        const int producers = 8, perProducer = 1_000;
        long ran = 0;
        var threads = new Thread[producers];
        var all = Stopwatch.StartNew();
        for (int p = 0; p < producers; p++)
        {
            threads[p] = new Thread(() =>
            {
                for (int i = 0; i < perProducer; i++) dispatcher.Enqueue(() => ran++);
            });
            threads[p].Start();
        }
        int frames = 0;
        // The producers are never joined: ran reaches 8 × 1,000 = 8,000 only after each enqueued
        // action has run, so the loop's end also proves that the enqueuing is over.
        while (Interlocked.Read(ref ran) < producers * perProducer) { host.Step(); frames++; }
        all.Stop();

        output.WriteLine($"quiet_frame_bytes_allocated={(double)quietBytes / quietFrames:0.###}");
        output.WriteLine($"quiet_frame_us={quiet.Elapsed.TotalMilliseconds * 1000 / quietFrames:0.###}");
        output.WriteLine($"actions={producers * perProducer}");
        output.WriteLine($"frames_to_drain={frames}");
        output.WriteLine($"actions_per_second={producers * perProducer / all.Elapsed.TotalSeconds:0}");

        // A burst of callbacks between two frames, as after an ad closes: one drain.
        const int burst = 100;
        var drains = new double[200];
        for (int round = 0; round < drains.Length; round++)
        {
            for (int i = 0; i < burst; i++) dispatcher.Enqueue(() => ran++);
            long t0 = Stopwatch.GetTimestamp();
            // Ticked directly so that the timing holds the drain without the rest of a frame; the
            // full frame follows outside the timed span.
            dispatcher.Tick();
            drains[round] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000;
            host.Step();
        }
        Array.Sort(drains);
        output.WriteLine($"drain_100_actions_us_median={drains[drains.Length / 2]:0.#}");
        return 0;
    }
}
