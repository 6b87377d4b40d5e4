using System.Diagnostics;
using ChainFall.Demo;
using ChainFall.Engine;
using ChainFall.Engine.Hosting;

namespace ChainFall.Bench;

/// <summary>
/// Frame time of the render showcase with 1000 dominoes in a 540 × 960 window (run it under Xvfb on a
/// machine without a screen), the draw calls the renderer issued for it, and the same for the showcase
/// as the demo shows it (64 dominoes, sky, trail, line, particles). A frame is the whole loop:
/// simulation, shadow pass, colour pass and the buffer swap.
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    private const int WarmupFrames = 60;
    private const int MeasuredFrames = 300;

    public string Name => "render";

    public int Run(string[] args, TextWriter output)
    {
        if (WindowDisplay.Problem() is { } problem)
        {
            Console.Error.WriteLine($"render: {problem}");
            return 2;
        }
        Measure("render.1000", 1000, output);
        Measure("render.showcase", 0, output);
        return 0;
    }

    private static void Measure(string key, int dominoes, TextWriter output)
    {
        var runtime = new GameRuntime();
        runtime.Log.SwitchOff();
        RenderShowcase.Build(runtime, dominoes);
        runtime.Time.TargetFrameRate = 0;
        using var window = new WindowHost(runtime, new WindowOptions { Width = 540, Height = 960, Resizable = false, FixedFrameTime = 1f / 60f });
        for (int i = 0; i < WarmupFrames; i++) window.Frame();

        var times = new double[MeasuredFrames];
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var watch = new Stopwatch();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            watch.Restart();
            window.Frame();
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Array.Sort(times);
        output.WriteLine($"{key}.frame_ms={times[MeasuredFrames / 2]:0.00}");
        output.WriteLine($"{key}.frame_ms_p99={times[MeasuredFrames * 99 / 100]:0.00}");
        output.WriteLine($"{key}.draw_calls={window.Stats.DrawCalls}");
        output.WriteLine($"{key}.shadow_draw_calls={window.Stats.ShadowDrawCalls}");
        output.WriteLine($"{key}.instances={window.Stats.Instances}");
        output.WriteLine($"{key}.alloc_bytes_per_frame={allocated / (double)MeasuredFrames:0.###}");
    }
}
