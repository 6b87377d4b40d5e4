using System.Diagnostics;
using System.Numerics;
using Jitter2;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Physics;

/// <summary>
/// The physics world of one runtime, on Jitter2. Created on first use by <see cref="Of"/>, registered as a
/// runtime service, and stepped once per fixed step in <see cref="FramePhase.FixedStep"/>. Each step: continuous
/// forces are applied, moved transforms are pushed to their bodies, the world steps, moving bodies write their
/// pose to their transforms, trigger overlaps are found, and contact and trigger callbacks are sent, all on the
/// calling (main) thread.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    // Jitter2's worker threads are shared by the process; only one world steps with them at a time.
    private static readonly object WorkerGate = new();

    [ThreadStatic] private static List<ShapePrimitive>? _scratchPrimitives;
    internal static List<ShapePrimitive> ScratchPrimitives => _scratchPrimitives ??= new List<ShapePrimitive>(4);

    private readonly World _world;
    private readonly IDisposable? _hook;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private bool _stepping;
    private bool _pushedSinceStep;

    /// <summary>The runtime's physics world; made, registered and hooked into the frame on first use.</summary>
    public static PhysicsWorld Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var world = runtime.GetService<PhysicsWorld>();
        if (world is null || world.IsDisposed)
        {
            world = new PhysicsWorld(runtime);
            runtime.SetService(world);
        }
        return world;
    }

    private PhysicsWorld(GameRuntime runtime)
    {
        Runtime = runtime;
        _world = new World();
        _world.Gravity = _gravity.ToJ();
        _world.ThreadModel = World.ThreadModelType.Regular;
        _world.DynamicTree.Filter = KeepsPair;
        _rayPre = RayFilter;
        _sweepPre = RayFilter;
        _sweepPost = SweepPostFilter;
        _hook = runtime.Hook(FramePhase.FixedStep, StepFixed);
    }

    public GameRuntime Runtime { get; }
    public bool IsDisposed { get; private set; }

    /// <summary>Gravity in world units per second squared; may change while the game runs.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!JitterMath.IsFinite(value)) throw new ArgumentException($"gravity must be finite, got {value}", nameof(Gravity));
            _gravity = value;
            _world.Gravity = value.ToJ();
        }
    }

    /// <summary>Whether raycasts, sphere casts and overlap queries see trigger volumes. On by default.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Solver substeps per fixed step.</summary>
    public int SubstepCount
    {
        get => _world.SubstepCount;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(SubstepCount), value, "physics substeps must be 1 or more");
            _world.SubstepCount = value;
        }
    }

    /// <summary>Solver and relaxation iterations per substep.</summary>
    public (int solver, int relaxation) SolverIterations
    {
        get => _world.SolverIterations;
        set
        {
            if (value.solver < 1 || value.relaxation < 0) throw new ArgumentOutOfRangeException(nameof(SolverIterations), value, "physics solver iterations must be 1 or more, relaxation 0 or more");
            _world.SolverIterations = value;
        }
    }

    /// <summary>
    /// Whether contacts are solved in a repeatable order, so the same scene with the same inputs plays the
    /// same in every run. Off by default: Jitter2's fast solver orders its work by how its memory happens to
    /// be laid out, which differs from process to process.
    /// </summary>
    public bool Deterministic
    {
        get => _world.SolveMode == SolveMode.Deterministic;
        set => _world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    /// <summary>Whether the step uses Jitter2's worker threads; see <see cref="MultiThreadMinimumActiveBodies"/>.</summary>
    public bool MultiThreaded { get; set; } = true;

    /// <summary>Fewer awake bodies than this step on the main thread alone: handing out work costs more than it saves.</summary>
    public int MultiThreadMinimumActiveBodies { get; set; } = 128;

    /// <summary>Whether resting bodies go to sleep. On by default; a sleeping body costs nothing per step.</summary>
    public bool AllowSleep
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    /// <summary>Bodies in the world: rigid bodies and static colliders.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Bodies awake in the last step.</summary>
    public int ActiveBodyCount => _world.RigidBodies.ActiveCount;

    /// <summary>Contacts open between colliders.</summary>
    public int ContactCount => _openContacts.Count;

    /// <summary>Fixed steps taken.</summary>
    public long StepCount { get; private set; }

    /// <summary>
    /// Stopwatch ticks spent inside Jitter2's own step since the world was made: read around a frame, it splits the
    /// frame into the physics library's share and the engine's and game's own.
    /// </summary>
    public long JitterStepTicks { get; private set; }

    /// <summary>The Jitter2 world, for the engine's own tools (benchmarks, debug drawing). Game code never uses it.</summary>
    internal World JitterWorld => _world;

    /// <summary>Whether the world steps by itself in every fixed step of the frame. Tools that step it by hand turn this off.</summary>
    public bool StepsWithFrame { get; set; } = true;

    private void StepFixed()
    {
        if (StepsWithFrame) Step(Runtime.Time.FixedDeltaTime);
    }

    /// <summary>Advances the world by <paramref name="dt"/> seconds and sends the callbacks it produced.</summary>
    public void Step(float dt)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (!(dt > 0f) || !float.IsFinite(dt)) throw new ArgumentOutOfRangeException(nameof(dt), dt, "physics step must be positive and finite");
        if (_stepping) throw new InvalidOperationException("the physics world cannot step from inside its own step or callbacks");
        _stepping = true;
        try
        {
            ApplyQueuedForces(dt);
            PushTransforms();
            EnterWaitingShapes();
            StepJitter(dt);
            PullTransforms();
            FindTriggerOverlaps();
            StepCount++;
        }
        finally { _stepping = false; }
        SendContactEvents();
        SendTriggerEvents();
    }

    /// <summary>A body was pushed or woken since the last step.</summary>
    internal void NotePush() => _pushedSinceStep = true;

    private void StepJitter(float dt)
    {
        bool multi = MultiThreaded && _world.RigidBodies.ActiveCount >= MultiThreadMinimumActiveBodies && Monitor.TryEnter(WorkerGate);
        // Jitter2 decides at the end of a step that a resting group sleeps and puts it to sleep at the start
        // of the next, ignoring a wake-up given in between: a push on that step would be lost. After a push,
        // no group falls asleep in the next step; those due sleep one step later.
        bool holdSleep = _pushedSinceStep && _world.AllowDeactivation;
        _pushedSinceStep = false;
        if (holdSleep) _world.AllowDeactivation = false;
        long started = Stopwatch.GetTimestamp();
        try { _world.Step(dt, multi); }
        finally
        {
            JitterStepTicks += Stopwatch.GetTimestamp() - started;
            if (holdSleep) _world.AllowDeactivation = true;
            if (multi) Monitor.Exit(WorkerGate);
        }
    }

    /// <summary>Removes the world from the frame; bodies are dropped.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        _hook?.Dispose();
        // Components outlive the world: they forget their bodies and act as if their objects were inactive.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.Owner is not null) body.Owner.Body = null;
            for (int c = 0; c < body.Colliders.Count; c++)
            {
                var collider = body.Colliders[c];
                collider.Body = null;
                collider.Shapes.Clear();
                collider.InSolver = false;
                collider.TriggerSlot = collider.GhostSlot = -1;
            }
        }
        _bodies.Clear();
        _pushQueue.Clear();
        ForgetWaitingShapes();
        _world.Dispose();
    }

    private void ReportHandlerFailure(Exception e, string callback, Component handler) =>
        Runtime.Log.Write($"{callback} of {handler} failed: {e}");
}
