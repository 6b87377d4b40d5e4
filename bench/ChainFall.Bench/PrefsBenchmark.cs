/*
 * Times a preference store driven by a headless host, working on a JSON file in a temporary
 * folder. The store is filled and saved before it is attached, so the later frames start with
 * nothing pending. One run of unchanged frames gives the quiet cost, then single frames that each
 * follow one changed value give the save cost. Results go to the writer as key=value lines.
 */
using System.Diagnostics;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Storage;

namespace ChainFall.Bench;

/// <summary>
/// The preference store: the cost of one end-of-frame save of the game's two dozen keys, and what a
/// frame without changes allocates.
/// </summary>
public sealed class PrefsBenchmark : IBenchmark
{
    public string Name => "prefs";

    public int Run(string[] args, TextWriter output)
    {
        var folder = Path.Combine(Path.GetTempPath(), "chainfall-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var store = PreferenceStore.Open(Path.Combine(folder, "prefs.json"));
            for (int i = 0; i < 19; i++) store.SetFloat($"remote{i}", i * 0.37f);
            store.SetInt("collected", 240);
            store.SetInt("levelsPassed", 12);
            store.SetInt("stepsPassed", 40);
            store.SetInt("attemptsCount", 2);
            store.SetInt("lastLevel", 12);
            store.Save();

            var host = new HeadlessHost();
            store.AttachTo(host.Runtime);
            host.Step(10);

            // A frame in which nothing changed.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var quiet = Stopwatch.StartNew();
            const int quietFrames = 10_000;
            host.Step(quietFrames);
            quiet.Stop();
            // The counter covers this thread only, so allocations made on other threads are not in
            // the figure.
            long quietBytes = GC.GetAllocatedBytesForCurrentThread() - before;

            // A frame that changes one value: one atomic write with a flush to disk.
            const int saves = 200;
            var times = new double[saves];
            for (int i = 0; i < saves; i++)
            {
                // Starts at 241 because 240 is already stored: each frame, up to 440, sees a value
                // that differs from the last. Setting it stays outside the timed span.
                store.SetInt("collected", 241 + i);
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            // The percentiles are read by index, which needs ascending order: of 200 times, index
            // 100 is the median and 198 the second largest.
            Array.Sort(times);
            output.WriteLine($"file_bytes={new FileInfo(Path.Combine(folder, "prefs.json")).Length}");
            output.WriteLine($"quiet_frame_bytes_allocated={(double)quietBytes / quietFrames:0.###}");
            output.WriteLine($"quiet_frame_us={quiet.Elapsed.TotalMilliseconds * 1000 / quietFrames:0.###}");
            output.WriteLine($"save_frame_ms_median={times[saves / 2]:0.###}");
            output.WriteLine($"save_frame_ms_p99={times[saves * 99 / 100]:0.###}");
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
