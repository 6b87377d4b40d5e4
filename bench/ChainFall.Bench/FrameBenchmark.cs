using System.Diagnostics;
using System.Globalization;
using ChainFall.Engine.Core;
using ChainFall.Engine.Physics;
using ChainFall.Launch;

namespace ChainFall.Bench;

/// <summary>
/// `frame [--threads]`: the game's headless frame on a played stage of 100, 500, 2000 and 8000 dominoes, split into
/// Jitter2's own step (timed inside that same frame, so the same bodies in the same sleep state) and the game's share,
/// the rest of the frame. Two phases apiece: the stage at rest before the shot, where the physics step is near zero and
/// the game's work is given per standing domino, and the 600 frames after the bot fires the ball into a field that
/// topples as one fanning wave, where the frame is given against its physics step. Draws bench/out/frame.png.
/// </summary>
public sealed class FrameBenchmark : IBenchmark
{
    public static readonly int[] Counts = [100, 500, 2000, 8000];
    private const int ToppleFrames = 600;
    private const int WarmUpCount = 500;
    private const int RestFrames = 300;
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
        // The runtime compiles a method quickly first and again, optimised, only after it has been called a while and
        // the process has stopped compiling new code for a moment: measured straight after one small play, the first
        // counts still ran part of the game's code (and Jitter2's) unoptimised. A few plays, and more until a field's
        // topple costs what it did the play before, leave every count to be measured with the code the game keeps.
        WarmUp();
        var results = new List<FrameFigures>();
        foreach (int n in Counts)
        {
            var r = Measure(n);
            results.Add(r);
            string key = $"frame.{n}";
            output.WriteLine(Line($"{key}.frames={r.Topple.Frames}"));
            output.WriteLine(Line($"{key}.frame_ms={r.Topple.FrameMs:F3}"));
            output.WriteLine(Line($"{key}.p99_ms={r.Topple.FrameP99Ms:F3}"));
            output.WriteLine(Line($"{key}.physics_ms={r.Topple.PhysicsMs:F3}"));
            output.WriteLine(Line($"{key}.game_ms={r.Topple.GameMs:F3}"));
            output.WriteLine(Line($"{key}.ratio={r.Topple.Ratio:F3}"));
            output.WriteLine(Line($"{key}.alloc_bytes={r.Topple.AllocBytes:F1}"));
            output.WriteLine(Line($"{key}.awake={r.Topple.Awake:F0}"));
            output.WriteLine(Line($"{key}.fallen={r.Fallen}"));
            output.WriteLine(Line($"{key}.rest.game_ms={r.Rest.GameMs:F4}"));
            output.WriteLine(Line($"{key}.rest.physics_ms={r.Rest.PhysicsMs:F4}"));
            output.WriteLine(Line($"{key}.rest.us_per_standing={r.RestMicrosPerStanding:F4}"));
            output.WriteLine(Line($"{key}.rest.alloc_bytes={r.Rest.AllocBytes:F1}"));
            output.WriteLine(Line($"{key}.rest.awake={r.Rest.Awake:F0}"));
        }
        // What one more standing domino adds to the resting frame, free of the frame's fixed share (camera, ball, flow).
        output.WriteLine(Line($"frame.rest.us_per_added_standing={AddedMicrosPerStanding(results):F4}"));
        string chart = FrameChart.Write(results, BenchOutput.PathOf("frame.png"));
        output.WriteLine($"frame.chart={chart}");
        return 0;
    }

    private static void WarmUp()
    {
        const int MinPlays = 3, MaxPlays = 8;
        double last = double.NaN;
        _warmingUp = true;
        try
        {
            for (int i = 0; i < MaxPlays; i++)
            {
                double ratio = Measure(WarmUpCount).Topple.Ratio;
                if (VerboseAsked) Console.Error.WriteLine($"frame: warm-up play {i + 1} of {WarmUpCount} dominoes, ratio {ratio:F3}");
                if (i + 1 >= MinPlays && Math.Abs(ratio - last) < 0.01) return;
                last = ratio;
            }
        }
        finally { _warmingUp = false; }
    }

    private static bool VerboseAsked => Environment.GetEnvironmentVariable("CHAINFALL_BENCH_VERBOSE") == "1";

    // The warm-up's plays say only their ratio; what the measured counts print is theirs alone.
    private static bool Verbose => VerboseAsked && !_warmingUp;

    private static bool _warmingUp;

    private static string Line(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    /// <summary>The least-squares slope of the resting game share against the standing dominoes, in µs a domino.</summary>
    private static double AddedMicrosPerStanding(IReadOnlyList<FrameFigures> results)
    {
        double meanX = results.Average(r => (double)r.Standing), meanY = results.Average(r => r.Rest.GameMs * 1000.0);
        double num = results.Sum(r => (r.Standing - meanX) * (r.Rest.GameMs * 1000.0 - meanY));
        double den = results.Sum(r => (r.Standing - meanX) * (r.Standing - meanX));
        return den > 0 ? num / den : double.NaN;
    }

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
            Play(game, dominoes, sampled: false);
            figures = Play(game, dominoes, sampled: false);
            // The allocation sampler allocates as it goes; it watches a play of its own, not the measured one.
            if (Verbose) Play(game, dominoes, sampled: true);
            return 0;
        });
        return code == 0 && figures is not null ? figures : throw new InvalidOperationException($"frame: the session for {dominoes} dominoes ended with {code}");
    }

    private static FrameFigures Play(PlayedGame game, int dominoes, bool sampled)
    {
        game.Game.Flow.GoToLevel(1);
        game.Step(120); // the camera arrives and the stage comes to rest
        var physics = PhysicsWorld.Of(game.Runtime);
        for (int i = 0; i < 600 && physics.ActiveBodyCount > 0; i++) game.Step();
        using var sampler = sampled ? new AllocationSampler() : null;
        var restClock = sampled ? new FrameClock(game.Runtime) : null;
        var rest = Phase(game, physics, RestFrames, () => true);
        restClock?.Dispose();
        int standing = dominoes - game.Game.Levels.CurrentGrid!.FallenCount;

        bool fired = false;
        game.Game.Levels.OnBallFired += (_, _) => fired = true;
        var bot = game.Game.Add<BotPlayer>();
        bot.DragInOneFrame = true;
        for (int i = 0; i < 1200 && !fired; i++) game.Step();
        if (!fired) throw new InvalidOperationException($"frame: the bot fired no ball at the stage of {dominoes} dominoes");
        // One shot: the bot must not aim again while the wave runs.
        GameObject.DestroyImmediate(bot.GameObject);
        // The wave's frames: from the shot until the grid has seen its outcome (the last fall a second ago).
        var grid = game.Game.Levels.CurrentGrid!;
        using var toppleClock = sampled ? new FrameClock(game.Runtime) : null;
        var topple = Phase(game, physics, ToppleFrames, () => grid.IsCounting);
        toppleClock?.Dispose();

        if (sampler is not null)
        {
            foreach (var (type, samples) in sampler.Types()) Console.Error.WriteLine($"n={dominoes}: allocation samples {samples} {type}");
            Console.Error.WriteLine($"n={dominoes}: the game's share at rest: {restClock!.Report(rest.Frames)}");
            Console.Error.WriteLine($"n={dominoes}: the game's share while toppling: {toppleClock!.Report(topple.Frames)}");
        }
        if (Verbose && !sampled)
        {
            var cells = game.Game.Levels.CurrentGrid!.Cells;
            int frozenAwake = cells.Count(c => c.Rigidbody is { IsKinematic: true, IsSleeping: false });
            int frozen = cells.Count(c => c.Rigidbody is { IsKinematic: true });
            Console.Error.WriteLine($"n={dominoes}: bodies {physics.BodyCount}, awake at rest {rest.Awake:F0}, while toppling {topple.Awake:F0}, frozen at the end {frozen}, of them awake {frozenAwake}, updating components {game.Runtime.UpdatingComponentCount}");
        }
        return new FrameFigures(dominoes, standing, rest, topple, game.Game.Levels.CurrentGrid!.FallenCount);
    }

    /// <summary>
    /// Up to <paramref name="frames"/> frames, as long as <paramref name="goesOn"/> holds, each timed whole and with Jitter2's step inside it timed apart. The ratio is
    /// taken frame by frame, so that whatever else the machine does in a frame slows both of its parts alike.
    /// </summary>
    private static PhaseFigures Phase(PlayedGame game, PhysicsWorld physics, int frames, Func<bool> goesOn)
    {
        var frame = new double[frames];
        var inPhysics = new double[frames];
        var ratio = new double[frames];
        long awake = 0;
        int f = 0;
        // Read once around the phase: the precise count sends a memory barrier to every core the process runs on,
        // and read around each frame it left the next frame to start on disturbed caches.
        long bytesBefore = GC.GetTotalAllocatedBytes(precise: true);
        for (; f < frames && goesOn(); f++)
        {
            long jitter0 = physics.JitterStepTicks;
            long t0 = Stopwatch.GetTimestamp();
            game.Step();
            long ticks = Stopwatch.GetTimestamp() - t0;
            awake += physics.ActiveBodyCount;
            long jitter = physics.JitterStepTicks - jitter0;
            frame[f] = ticks * 1000.0 / Stopwatch.Frequency;
            inPhysics[f] = jitter * 1000.0 / Stopwatch.Frequency;
            ratio[f] = jitter > 0 ? ticks / (double)jitter : double.PositiveInfinity;
        }
        long bytes = GC.GetTotalAllocatedBytes(precise: true) - bytesBefore;
        if (f == 0) throw new InvalidOperationException("frame: a phase of the bench ended before its first frame");
        frame = frame[..f];
        inPhysics = inPhysics[..f];
        var gameShare = frame.Zip(inPhysics, (a, b) => a - b).ToArray();
        return new PhaseFigures(f, Median(frame), Percentile(frame, 99), Median(inPhysics), Median(gameShare), Median(ratio[..f]),
            bytes / (double)f, awake / (double)f);
    }

    private static double Median(double[] values) => Percentile(values, 50);

    private static double Percentile(double[] values, int p)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, sorted.Length * p / 100)];
    }
}

/// <summary>Medians of one phase of a played stage: the whole frame, Jitter2's step in it, the rest, and their ratio.</summary>
public sealed record PhaseFigures(int Frames, double FrameMs, double FrameP99Ms, double PhysicsMs, double GameMs, double Ratio, double AllocBytes, double Awake);

/// <summary>One domino count's figures of the `frame` bench.</summary>
public sealed record FrameFigures(int Dominoes, int Standing, PhaseFigures Rest, PhaseFigures Topple, int Fallen)
{
    /// <summary>The game's share of a resting frame over the dominoes standing, in µs.</summary>
    public double RestMicrosPerStanding => Rest.GameMs * 1000.0 / Math.Max(1, Standing);
}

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
