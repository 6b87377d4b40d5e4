using System.Diagnostics;
using System.Globalization;
using ChainFall.Engine.Core;
using ChainFall.Engine.Scenes;
using ChainFall.Engine.Physics;
using ChainFall.Launch;

namespace ChainFall.Bench;

/// <summary>
/// `frame [--threads]`: the game's headless frame over 600 frames of a played stage of 100, 500 and 2000 dominoes — the bot
/// fires the ball through the pointer into a field that topples as one fanning wave — against the same bodies
/// stepped by Jitter2 alone, built from the game's world at the moment of the shot and stepped in turns with it.
/// Prints the game's median and 99th-percentile frame, the bytes each side allocates per frame, Jitter2's median
/// step and the ratio of the medians, and draws them as a chart into bench/out/frame.png.
/// </summary>
public sealed class FrameBenchmark : IBenchmark
{
    public static readonly int[] Counts = [100, 500, 2000];
    private const int MeasuredFrames = 600;
    private const int FieldWidth = 45;
    private const string TableName = "BenchTable";

    public string Name => "frame";

    private static bool _headlessPhysics;

    public int Run(string[] args, TextWriter output)
    {
        // Physics as the headless run has it (one thread, the repeatable solver), so that runs agree on how the
        // chains fell; --threads: as in the window, with Jitter2's worker threads and its regular solver.
        _headlessPhysics = !args.Contains("--threads");
        output.WriteLine($"frame.physics={(_headlessPhysics ? "headless" : "threads")}");
        Measure(100); // warms the JIT on both sides
        var results = new List<FrameFigures>();
        foreach (int n in Counts)
        {
            var r = Measure(n);
            results.Add(r);
            string key = $"frame.{n}";
            output.WriteLine(Line($"{key}.p50_ms={r.P50Ms:F3}"));
            output.WriteLine(Line($"{key}.p99_ms={r.P99Ms:F3}"));
            output.WriteLine(Line($"{key}.alloc_bytes={r.AllocBytes:F1}"));
            output.WriteLine(Line($"{key}.jitter_ms={r.JitterMs:F3}"));
            output.WriteLine(Line($"{key}.jitter_alloc_bytes={r.JitterAllocBytes:F1}"));
            output.WriteLine(Line($"{key}.ratio={r.P50Ms / r.JitterMs:F3}"));
            output.WriteLine(Line($"{key}.fallen={r.Fallen}"));
        }
        string chart = FrameChart.Write(results, BenchOutput.PathOf("frame.png"));
        output.WriteLine($"frame.chart={chart}");
        return 0;
    }

    private static bool Verbose => Environment.GetEnvironmentVariable("CHAINFALL_BENCH_VERBOSE") == "1";

    private static string Line(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    private static FrameFigures Measure(int dominoes)
    {
        var cells = PlayedGame.BrickField(dominoes, FieldWidth);
        var table = PlayedGame.Table(TableName, cells);
        FrameFigures? figures = null;
        int code = PlayedGame.Run([[PlayedGame.Stage(cells, tries: 1, table: TableName)]], physics: _headlessPhysics ? HeadlessLaunch.UsePhysics : null, body: game =>
        {
            game.AddTemplate(table);
            // The stage is played twice and the second play counts: its dominoes come back from the pool as they
            // would on any later level, having made what a domino makes once (its flash) the first time.
            Play(game, dominoes);
            figures = Play(game, dominoes);
            return 0;
        });
        return code == 0 && figures is not null ? figures : throw new InvalidOperationException($"frame: the session for {dominoes} dominoes ended with {code}");
    }

    private static FrameFigures Play(PlayedGame game, int dominoes)
    {
        game.Game.Flow.GoToLevel(1);
        game.Step(120); // the camera arrives and the stage comes to rest
        // Jitter2 alone gets the same bodies at rest and settles beside the game until the shot.
        using var alone = new JitterMirror(game.Game.Scene, PhysicsWorld.Of(game.Runtime));
        bool fired = false;
        game.Game.Levels.OnBallFired += (_, _) => fired = true;
        var bot = game.Game.Add<BotPlayer>();
        bot.DragInOneFrame = true;
        for (int i = 0; i < 1200 && !fired; i++)
        {
            game.Step();
            alone.Step(PlayedGame.FrameTime);
        }
        if (!fired) throw new InvalidOperationException($"frame: the bot fired no ball at the stage of {dominoes} dominoes");
        // One shot: the bot must not aim again while the wave runs.
        GameObject.DestroyImmediate(bot.GameObject);
        alone.Follow(game.Game.Levels.Ball!.Rigidbody!);
        var gameTimes = new double[MeasuredFrames];
        var aloneTimes = new double[MeasuredFrames];
        long gameBytes = 0, aloneBytes = 0;
        var physics = PhysicsWorld.Of(game.Runtime);
        long steps0 = physics.StepCount;
        long gameActive = 0, aloneActive = 0;
        // Both sides' allocations: a type that is not Jitter2's is the game's own.
        using var sampler = Verbose ? new AllocationSampler() : null;
        for (int f = 0; f < MeasuredFrames; f++)
        {
            alone.TakeOverChanges();
            gameActive += physics.ActiveBodyCount;
            aloneActive += alone.ActiveCount;
            // Turns swap every frame, so that whatever else the machine does slows both sides alike.
            if ((f & 1) == 0)
            {
                gameTimes[f] = Timed(() => game.Step(), ref gameBytes);
                aloneTimes[f] = Timed(() => alone.Step(PlayedGame.FrameTime), ref aloneBytes);
            }
            else
            {
                aloneTimes[f] = Timed(() => alone.Step(PlayedGame.FrameTime), ref aloneBytes);
                gameTimes[f] = Timed(() => game.Step(), ref gameBytes);
            }
        }
        if (sampler is not null)
            foreach (var (type, samples) in sampler.Types()) Console.Error.WriteLine($"n={dominoes}: allocation samples {samples} {type}");
        if (Verbose)
            Console.Error.WriteLine($"n={dominoes}: steps {physics.StepCount - steps0}, bodies {physics.BodyCount} / {alone.BodyCount}, mean awake {gameActive / MeasuredFrames} / {aloneActive / MeasuredFrames}, leaning alone {alone.Leaning}");
        Array.Sort(gameTimes);
        Array.Sort(aloneTimes);
        return new FrameFigures(dominoes, gameTimes[MeasuredFrames / 2], gameTimes[MeasuredFrames * 99 / 100],
            gameBytes / (double)MeasuredFrames, aloneTimes[MeasuredFrames / 2], aloneBytes / (double)MeasuredFrames,
            game.Game.Levels.CurrentGrid!.FallenCount);
    }

    private static double Timed(Action step, ref long bytes)
    {
        long before = GC.GetTotalAllocatedBytes(precise: true);
        long t0 = Stopwatch.GetTimestamp();
        step();
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        bytes += GC.GetTotalAllocatedBytes(precise: true) - before;
        return ms;
    }
}

/// <summary>One domino count's figures of the `frame` bench.</summary>
public sealed record FrameFigures(int Dominoes, double P50Ms, double P99Ms, double AllocBytes, double JitterMs, double JitterAllocBytes, int Fallen);

/// <summary>bench/out/ of the checkout the bench was built in (or of the working folder), made when first asked for.</summary>
public static class BenchOutput
{
    /// <summary>The checkout holding bench/ChainFall.Bench above the bench's build, else the working folder.</summary>
    public static string CheckoutRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !Directory.Exists(Path.Combine(dir.FullName, "bench", "ChainFall.Bench"))) dir = dir.Parent;
            return dir?.FullName ?? Directory.GetCurrentDirectory();
        }
    }

    public static string PathOf(string file)
    {
        var folder = Path.Combine(CheckoutRoot, "bench", "out");
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, file);
    }
}
