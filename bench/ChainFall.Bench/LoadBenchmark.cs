using System.Diagnostics;
using System.Globalization;
using System.Text;
using ChainFall.Authoring;
using ChainFall.Game.Grid;

namespace ChainFall.Bench;

/// <summary>
/// `load [N]`: first a level of five stages of 300 dominoes loaded through the level service and a stage switch
/// (`load.ms`, `switch.ms`); then filling a stage of N dominoes (10,000 by default) from its file as the level service does,
/// through the domino pool, then resetting it: the time, the managed bytes it allocated and the peak
/// memory of the process. Loading was quadratic once (every domino woke on the pool's spot and
/// overlapped every other), so the figure at 10,000 is the one to watch. Beside it, `load.pile_N_…`: a
/// file of N empty cells, every domino on one spot, loaded, judged from its geometry as `stage check`
/// judges it, cleared and stepped once. Such a pile made a physics pair for every two dominoes while it
/// loaded (10,000: 2 GB); it must cost what a spread-out stage costs.
/// </summary>
public sealed class LoadBenchmark : IBenchmark
{
    public string Name => "load";

    public int Run(string[] args, TextWriter output)
    {
        int n = args.Length > 0 && int.TryParse(args[0], out int count) && count > 0 ? count : 10_000;
        MeasureLevel(output);
        MeasureLayout(200, TextWriter.Null);  // warms the JIT
        MeasurePile(200, TextWriter.Null);
        MeasureLayout(n, output);
        // The peak memory of the process only grows: after the layout, the pile's figure shows any excess of its own.
        MeasurePile(n, output);
        return 0;
    }

    private const int LevelStages = 5;
    private const int StageDominoes = 300;
    private const int Rounds = 10;

    /// <summary>
    /// `load.ms`: the level service loading a level of five stages of 300 dominoes each (the previous level cleared,
    /// every stage filled, the first reset with its ball) and the first frame after it, in which the new bodies enter
    /// the physics world; `switch.ms`: a won stage handing over to the next (the next grid reset, a new ball, the
    /// camera move started) and the frame after. Medians of ten rounds, two such levels taking turns.
    /// </summary>
    private static void MeasureLevel(TextWriter output)
    {
        var cells = PlayedGame.BrickField(StageDominoes, 20);
        var stages = Enumerable.Repeat(PlayedGame.Stage(cells, tries: 3), LevelStages).ToList();
        PlayedGame.Run([stages, stages], game =>
        {
            var flow = game.Game.Flow;
            var loads = new List<double>();
            var switches = new List<double>();
            for (int round = 0; round < Rounds + 1; round++)
            {
                double load = Timed(() => { flow.GoToLevel(1 + round % 2); game.Step(); });
                if (game.Game.Levels.StagesCount != LevelStages || game.Game.Levels.CurrentGrid!.Cells.Count != StageDominoes)
                    throw new InvalidOperationException("load: the level did not load its five stages of 300 dominoes");
                game.Step(60);
                double change = Timed(() => { flow.StartNextStage(); game.Step(); });
                if (game.Game.Levels.CurrentStage != 1) throw new InvalidOperationException("load: the stage did not switch");
                game.Step(60);
                if (round == 0) continue; // the first round warms the JIT
                loads.Add(load);
                switches.Add(change);
            }
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"load.ms={Median(loads):F1}"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"switch.ms={Median(switches):F1}"));
            return 0;
        });
    }

    private static double Timed(Action work)
    {
        long t0 = Stopwatch.GetTimestamp();
        work();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    private static void MeasureLayout(int dominoes, TextWriter output)
    {
        var json = Layout(dominoes);
        var (host, stage) = StageHost.Headless();
        try
        {
            var (grid, ms, bytes) = Measured(() => stage.LoadStage(json));
            long t0 = Stopwatch.GetTimestamp();
            host.Step(); // the first physics step with every domino standing
            double stepMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;

            string key = $"load.dominoes_{dominoes}";
            output.WriteLine($"{key}_count={grid.Cells.Count}");
            WriteFigures(output, key, ms, bytes);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{key}_first_step_ms={stepMs:F1}"));
            WritePeak(output, key);
        }
        finally { stage.Dispose(); }
    }

    private static void MeasurePile(int dominoes, TextWriter output)
    {
        var json = Pile(dominoes);
        var (host, stage) = StageHost.Headless();
        try
        {
            var ((count, problems), ms, bytes) = Measured(() =>
            {
                var grid = stage.LoadStage(json);
                var found = StageLayout.Check(grid, "pile");
                int cells = grid.Cells.Count;
                grid.Dispose();
                host.Step();
                return (cells, found.Count);
            });
            string key = $"load.pile_{dominoes}";
            output.WriteLine($"{key}_count={count}");
            output.WriteLine($"{key}_problems={problems}");
            WriteFigures(output, key, ms, bytes);
            WritePeak(output, key);
        }
        finally { stage.Dispose(); }
    }

    private static (T result, double ms, long bytes) Measured<T>(Func<T> work)
    {
        GC.Collect();
        long before = GC.GetTotalAllocatedBytes(precise: true);
        long t0 = Stopwatch.GetTimestamp();
        var result = work();
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        return (result, ms, GC.GetTotalAllocatedBytes(precise: true) - before);
    }

    private static void WriteFigures(TextWriter output, string key, double ms, long bytes)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{key}_ms={ms:F1}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{key}_allocated_mb={bytes / 1048576.0:F1}"));
    }

    private static void WritePeak(TextWriter output, string key)
    {
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{key}_peak_working_set_mb={self.PeakWorkingSet64 / 1048576.0:F0}"));
    }

    // Rows at the game's pitch, spread over a square the way a large authored stage would be.
    private static string Layout(int dominoes)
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

    // Empty cells read as the defaults: every domino at the origin.
    private static string Pile(int dominoes) =>
        "{\"cells\":[" + string.Join(',', Enumerable.Repeat("{}", dominoes)) + "],\"tryCount\":3}";
}
