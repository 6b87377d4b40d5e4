using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Physics;

namespace ChainFall.Bench;

/// <summary>
/// `topple [N...]`: N dominoes (2000 and 8000 by default) toppling at once, laid out two ways: in separate rows of 50,
/// every row pushed in the same step (one island a row), and as one brick-laid field 50 deep whose whole first line
/// is pushed (each domino falls onto two of the next line, so the falling field is one island); the engine's physics
/// step timed over the 300 steps after the push. Each lever is
/// one way of stepping the same scene: the window's (Jitter2's worker threads, regular solver), the headless run's
/// (one thread, repeatable solver), and the window's with fewer solver iterations, two substeps, a shorter time to
/// sleep or another number of worker threads. Prints `topple.LAYOUT.N.LEVER.step_ms` (median) and `p99_ms`.
/// </summary>
public sealed class ToppleBenchmark : IBenchmark
{
    private const int RowLength = 50;
    private const float Pitch = 0.6f, RowSpacing = 2f, Dt = 1f / 60f;
    private const int SettleSteps = 30, MeasuredSteps = 300;
    private static readonly Vector3 DominoSize = new(0.2f, 1f, 0.5f);

    public string Name => "topple";

    private static readonly (string Name, Action<PhysicsWorld> Setup)[] Levers =
    [
        ("window", _ => { }),
        ("headless", HeadlessSetup),
        ("window.iterations_4_2", w => w.SolverIterations = (4, 2)),
        ("window.substeps_2", w => w.SubstepCount = 2),
        ("window.sleep_after_0.25s", w => w.JitterWorld.RigidBodies.ToList().ForEach(b => b.DeactivationTime = TimeSpan.FromSeconds(0.25))),
        ("window.threads_2", _ => Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(2)),
        ("window.threads_8", _ => Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(8)),
        ("headless.regular_solver", w => w.MultiThreaded = false),
    ];

    private static void HeadlessSetup(PhysicsWorld w)
    {
        w.MultiThreaded = false;
        w.Deterministic = true;
    }

    public int Run(string[] args, TextWriter output)
    {
        var counts = args.Select(a => int.TryParse(a, out int n) && n > 0 ? n : -1).ToArray();
        if (counts.Any(n => n < 0))
        {
            Console.Error.WriteLine("topple: each argument is a count of dominoes, more than 0");
            return 2;
        }
        if (counts.Length == 0) counts = [2000, 8000];
        int defaultThreads = Jitter2.Parallelization.ThreadPool.ThreadCountSuggestion;
        output.WriteLine($"topple.worker_threads={defaultThreads}");
        Measure(500, Levers[0].Setup, field: false); // warms the JIT
        foreach (bool field in new[] { false, true })
            foreach (int n in counts)
                foreach (var (name, setup) in Levers)
                {
                    var times = Measure(n, setup, field);
                    Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(defaultThreads);
                    Array.Sort(times);
                    string key = $"topple.{(field ? "field" : "rows")}.{n}.{name}";
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{key}.step_ms={times[times.Length / 2]:F2}"));
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{key}.p99_ms={times[times.Length * 99 / 100]:F2}"));
                }
        return 0;
    }

    private const int FieldDepth = 50;
    private const float FieldPitch = 0.62f, FieldSpread = 0.56f;

    /// <summary>Where domino <paramref name="i"/> stands, and whether it is one that the push knocks.</summary>
    private static (Vector3 at, bool pushed) Spot(int i, int count, bool field)
    {
        if (!field) return (new Vector3(i % RowLength * Pitch - 15f, 0.5f, i / RowLength * RowSpacing), i % RowLength == 0);
        // Lines across the push, FieldDepth of them; every other line shifted by half a spread, like bricks.
        int across = (count + FieldDepth - 1) / FieldDepth;
        int line = i / across, place = i % across;
        float shift = (line & 1) * FieldSpread * 0.5f;
        return (new Vector3(line * FieldPitch - 15f, 0.5f, place * FieldSpread + shift), line == 0);
    }

    private static double[] Measure(int count, Action<PhysicsWorld> setup, bool field)
    {
        var host = new HeadlessHost(Dt);
        var world = PhysicsWorld.Of(host.Runtime);
        world.StepsWithFrame = false;
        var table = new GameObject("table");
        float length = field ? count / FieldDepth * FieldSpread : count / RowLength * RowSpacing;
        table.Transform.Position = new Vector3(0f, -0.5f, length * 0.5f);
        table.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, length + 10f);
        var stage = new GameObject("stage");
        var firsts = new List<Rigidbody>();
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("domino", stage.Transform) { Tag = "domino" };
            var (at, pushed) = Spot(i, count, field);
            go.Transform.Position = at;
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = 2f;
            go.AddComponent<BoxCollider>().Size = DominoSize;
            if (pushed) firsts.Add(rb);
        }
        for (int s = 0; s < 2; s++) world.Step(Dt); // the bodies are in the world before the lever is set
        setup(world);
        for (int s = 0; s < SettleSteps; s++) world.Step(Dt);
        foreach (var rb in firsts) rb.AddForceAtPosition(new Vector3(1.5f, 0f, 0f), rb.Position + new Vector3(0f, 0.4f, 0f), ForceMode.Impulse);
        var times = new double[MeasuredSteps];
        for (int s = 0; s < MeasuredSteps; s++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Step(Dt);
            times[s] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        host.Runtime.Dispose();
        return times;
    }
}
