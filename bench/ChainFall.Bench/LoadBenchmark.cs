using System.Diagnostics;
using System.Globalization;
using System.Text;
using ChainFall.Cli;

namespace ChainFall.Bench;

/// <summary>
/// `load [N]`: filling a stage of N dominoes (10,000 by default) from its file as the level service does,
/// through the domino pool, then resetting it: the time, the managed bytes it allocated and the peak
/// memory of the process. Loading was quadratic once (every domino woke on the pool's spot and
/// overlapped every other), so the figure at 10,000 is the one to watch.
/// </summary>
public sealed class LoadBenchmark : IBenchmark
{
    public string Name => "load";

    public int Run(string[] args, TextWriter output)
    {
        int n = args.Length > 0 && int.TryParse(args[0], out int count) && count > 0 ? count : 10_000;
        Measure(200, TextWriter.Null);  // warms the JIT
        Measure(n, output);
        return 0;
    }

    private static void Measure(int dominoes, TextWriter output)
    {
        var json = Stage(dominoes);
        var (host, stage) = StageHost.Headless();
        try
        {
            GC.Collect();
            long before = GC.GetTotalAllocatedBytes(precise: true);
            long t0 = Stopwatch.GetTimestamp();
            var grid = stage.LoadStage(json);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
            host.Step(); // the first physics step with every domino standing
            double stepMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds - ms;

            using var self = Process.GetCurrentProcess();
            self.Refresh();
            string key = $"load.dominoes_{dominoes}";
            output.WriteLine($"{key}_count={grid.Cells.Count}");
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{key}_ms={ms:F1}"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{key}_allocated_mb={bytes / 1048576.0:F1}"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{key}_first_step_ms={stepMs:F1}"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{key}_peak_working_set_mb={self.PeakWorkingSet64 / 1048576.0:F0}"));
        }
        finally { stage.Dispose(); }
    }

    // Rows at the game's pitch, spread over a square the way a large authored stage would be.
    private static string Stage(int dominoes)
    {
        int side = (int)Math.Ceiling(Math.Sqrt(dominoes));
        var sb = new StringBuilder("{\"cells\":[");
        for (int i = 0; i < dominoes; i++)
        {
            if (i > 0) sb.Append(',');
            float x = (i % side) * 0.6f - side * 0.3f, z = (i / side) * 0.52f - side * 0.26f;
            sb.Append(string.Create(CultureInfo.InvariantCulture, $"{{\"coords\":{{\"x\":{x},\"y\":{z}}},\"color\":{{\"r\":0.3,\"g\":0.6,\"b\":0.9,\"a\":1}},\"angle\":0}}"));
        }
        return sb.Append("],\"tryCount\":3}").ToString();
    }
}
