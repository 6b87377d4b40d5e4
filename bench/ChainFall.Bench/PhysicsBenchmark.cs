using System.Diagnostics;
using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace ChainFall.Bench;

/// <summary>
/// Dominoes toppling in rows of 50, stepped through the engine's physics bridge and, with the same bodies,
/// by Jitter2 alone. Prints the median step time of each, their ratio, and managed bytes allocated per step.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    private const int RowLength = 50;
    private const float Pitch = 0.6f;
    private const float RowSpacing = 2f;
    private const float Dt = 1f / 60f;
    private const int SettleSteps = 30;
    private const int MeasuredSteps = 600;   // ten seconds: the chains run their whole rows
    private const float Mass = 2f;
    private const float PushImpulse = 1.5f;
    private static readonly Vector3 DominoSize = new(0.2f, 1f, 0.5f);

    private static int MultiThreadThreshold = 128;

    public string Name => "physics";

    public int Run(string[] args, TextWriter output)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out int r) && r > 0 ? r : 5;
        // A second argument sets how many awake bodies turn on Jitter2's worker threads, on both sides.
        if (args.Length > 1 && int.TryParse(args[1], out int threshold)) MultiThreadThreshold = threshold;
        Measure(100);   // warms the JIT on both paths before anything counts

        foreach (int n in new[] { 100, 500, 2000 })
        {
            // Steps of every round are pooled: the medians then rest on rounds x 600 steps of each side.
            var bridgeTimes = new List<double>();
            var aloneTimes = new List<double>();
            double bridgeBytes = 0, aloneBytes = 0;
            for (int i = 0; i < rounds; i++)
            {
                var run = Measure(n);
                bridgeTimes.AddRange(run.BridgeTimes);
                aloneTimes.AddRange(run.AloneTimes);
                bridgeBytes += run.BridgeBytesPerStep / rounds;
                aloneBytes += run.AloneBytesPerStep / rounds;
            }
            double bridgeMs = MedianOf(bridgeTimes), aloneMs = MedianOf(aloneTimes);
            output.WriteLine($"physics.{n}.step_ms={bridgeMs:F4}");
            output.WriteLine($"physics.{n}.jitter_ms={aloneMs:F4}");
            output.WriteLine($"physics.{n}.ratio={bridgeMs / aloneMs:F3}");
            output.WriteLine($"physics.{n}.alloc_bytes={bridgeBytes:F1}");
            output.WriteLine($"physics.{n}.jitter_alloc_bytes={aloneBytes:F1}");
        }
        return 0;
    }

    private sealed record Result(double[] BridgeTimes, double[] AloneTimes, double BridgeBytesPerStep, double AloneBytesPerStep);

    /// <summary>
    /// Both worlds are built side by side and stepped in turns, the order swapping every step, so that both see
    /// the same machine: other work on it slows both alike and the ratio stays fair.
    /// </summary>
    private static Result Measure(int count)
    {
        var bridge = new BridgeScene(count);
        var alone = new JitterScene(count);
        for (int s = 0; s < SettleSteps; s++) { bridge.Step(); alone.Step(); }
        bridge.Push();
        alone.Push();

        var bridgeTimes = new double[MeasuredSteps];
        var aloneTimes = new double[MeasuredSteps];
        long bridgeBytes = 0, aloneBytes = 0;
        for (int s = 0; s < MeasuredSteps; s++)
        {
            if ((s & 1) == 0)
            {
                bridgeTimes[s] = Timed(bridge.Step, ref bridgeBytes);
                aloneTimes[s] = Timed(alone.Step, ref aloneBytes);
            }
            else
            {
                aloneTimes[s] = Timed(alone.Step, ref aloneBytes);
                bridgeTimes[s] = Timed(bridge.Step, ref bridgeBytes);
            }
        }
        if (Environment.GetEnvironmentVariable("CHAINFALL_BENCH_VERBOSE") == "1")
            Console.Error.WriteLine($"n={count}: fallen {bridge.Fallen()} / {alone.Fallen()}, mean ms {bridgeTimes.Average():F4} / {aloneTimes.Average():F4}");
        bridge.Dispose();
        alone.Dispose();
        return new Result(bridgeTimes, aloneTimes, bridgeBytes / (double)MeasuredSteps, aloneBytes / (double)MeasuredSteps);
    }

    private static double Timed(Action step, ref long bytes)
    {
        long before = GC.GetTotalAllocatedBytes(true);
        long t0 = Stopwatch.GetTimestamp();
        step();
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        bytes += GC.GetTotalAllocatedBytes(true) - before;
        return ms;
    }

    private static Vector3 DominoPosition(int index)
    {
        int row = index / RowLength, column = index % RowLength;
        return new Vector3(column * Pitch - 15f, 0.5f, row * RowSpacing);
    }

    // ---- through the engine ----

    private sealed class BridgeScene : IDisposable
    {
        private readonly HeadlessHost _host = new(Dt);
        private readonly PhysicsWorld _world;
        private readonly List<Rigidbody> _firsts = new();
        private readonly List<Rigidbody> _all = new();

        public BridgeScene(int count)
        {
            _world = PhysicsWorld.Of(_host.Runtime);
            _world.MultiThreadMinimumActiveBodies = MultiThreadThreshold;
            var table = new GameObject("table");
            table.Transform.Position = new Vector3(0f, -0.5f, count / RowLength * RowSpacing * 0.5f);
            table.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, count / RowLength * RowSpacing + 10f);
            // As in the game, the dominoes live under their stage's root object.
            var stageRoot = new GameObject("stage");
            for (int i = 0; i < count; i++)
            {
                var go = new GameObject("domino", stageRoot.Transform) { Tag = "domino" };
                go.Transform.Position = DominoPosition(i);
                var rb = go.AddComponent<Rigidbody>();
                rb.Mass = Mass;
                go.AddComponent<BoxCollider>().Size = DominoSize;
                go.AddComponent<ContactCounter>();
                _all.Add(rb);
                if (i % RowLength == 0) _firsts.Add(rb);
            }
        }

        /// <summary>One frame of the headless game loop: one fixed step with the physics world in it.</summary>
        public void Step() => _host.Runtime.Step(Dt);

        public void Push()
        {
            foreach (var rb in _firsts)
                rb.AddForceAtPosition(new Vector3(PushImpulse, 0f, 0f), rb.Transform.Position + new Vector3(0f, 0.5f, 0f), ForceMode.Impulse);
        }

        public int Fallen() => _all.Count(rb => rb.Transform.Up.Y < 0.8f);

        public void Dispose() => _world.Dispose();
    }

    /// <summary>What a domino in the game does with contacts: counts those with other dominoes.</summary>
    private sealed class ContactCounter : Component, ICollisionHandler
    {
        public int Touching;
        public void OnCollisionEnter(Collision collision) { if (collision.Collider.CompareTag("domino")) Touching++; }
        public void OnCollisionExit(Collision collision) { if (collision.Collider.CompareTag("domino")) Touching--; }
    }

    // ---- Jitter2 alone, same bodies and settings ----

    private sealed class JitterScene : IDisposable
    {
        private readonly World _world = new()
        {
            SubstepCount = 1,
            SolverIterations = (6, 3),
            ThreadModel = World.ThreadModelType.Regular,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        private readonly List<RigidBody> _firsts = new();
        private readonly List<RigidBody> _all = new();

        public JitterScene(int count)
        {
            var ground = _world.CreateRigidBody();
            ground.MotionType = MotionType.Static;
            ground.Position = new JVector(0f, -0.5f, count / RowLength * RowSpacing * 0.5f);
            ground.AddShape(new BoxShape(60f, 1f, count / RowLength * RowSpacing + 10f));
            ground.Friction = 0.6f;
            for (int i = 0; i < count; i++)
            {
                var body = _world.CreateRigidBody();
                var p = DominoPosition(i);
                body.Position = new JVector(p.X, p.Y, p.Z);
                body.AddShape(new BoxShape(DominoSize.X, DominoSize.Y, DominoSize.Z), MassInertiaUpdateMode.Preserve);
                body.SetMassInertia(Mass);
                body.Friction = 0.6f;
                body.Damping = (0f, 1f - 1f / (1f + 0.05f * Dt));   // the engine's default drag
                _all.Add(body);
                if (i % RowLength == 0) _firsts.Add(body);
            }
        }

        // The same rule as the engine: worker threads once enough bodies are awake.
        public void Step() => _world.Step(Dt, _world.RigidBodies.ActiveCount >= MultiThreadThreshold);

        public void Push()
        {
            foreach (var body in _firsts)
                body.ApplyImpulse(new JVector(PushImpulse, 0f, 0f), body.Position + new JVector(0f, 0.5f, 0f));
        }

        public int Fallen() => _all.Count(b => JVector.Transform(JVector.UnitY, b.Orientation).Y < 0.8f);

        public void Dispose() => _world.Dispose();
    }

    private static double MedianOf(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
