using ChainFall.Engine.Diagnostics;
using ChainFall.Engine.Routines;
using ChainFall.Engine.Scenes;
using ChainFall.Engine.Timing;

namespace ChainFall.Engine.Core;

/// <summary>
/// The engine: scenes, the clock, the components taking part in the frame, timed routines, systems
/// hooked into the frame, and destruction at the end of the frame. A host (headless or windowed)
/// calls <see cref="Step"/> once per frame. One runtime belongs to one thread.
/// </summary>
public sealed class GameRuntime : IDisposable
{
    [ThreadStatic] private static GameRuntime? _current;

    private readonly PhaseHooks[] _hooks;
    private readonly List<object> _destroyQueue = new();
    private readonly List<object> _destroyBatch = new();
    private readonly Dictionary<Type, object> _services = new();
    private readonly List<IDisposable> _disposables = new();
    private bool _disposed;
    private Scene? _activeScene;

    public GameRuntime(DebugLog? log = null)
    {
        Log = log ?? new DebugLog();
        Time = new GameTime();
        Faults = new FaultLog(this);
        Scenes = new SceneManager(this);
        Components = new ComponentRegistry(Faults);
        Routines = new RoutineRunner(this);
        _hooks = new PhaseHooks[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < _hooks.Length; i++) _hooks[i] = new PhaseHooks(this, (FramePhase)i);
        MakeCurrent();
    }

    /// <summary>The runtime of the calling thread: the last one created or stepped on it.</summary>
    public static GameRuntime? Current => _current;

    internal static GameRuntime RequireCurrent() =>
        _current ?? throw new InvalidOperationException("no runtime exists on this thread; create a GameRuntime (or a host) first");

    public GameTime Time { get; }
    public SceneManager Scenes { get; }
    public DebugLog Log { get; }
    internal ComponentRegistry Components { get; }
    internal RoutineRunner Routines { get; }
    internal FaultLog Faults { get; }

    /// <summary>Exceptions thrown by game code during frames and caught so that the frame went on (each source is logged once).</summary>
    public int CaughtExceptionCount => Faults.Count;

    /// <summary>Fixed steps one frame may run at most; the rest of a long frame is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Number of components that take part in Update.</summary>
    public int UpdatingComponentCount => Components.UpdateCount;

    /// <summary>Number of timed routines running.</summary>
    public int RunningRoutineCount => Routines.Count;

    /// <summary>The scene that parentless new objects join. Created on first use when no scene exists.</summary>
    public Scene ActiveScene
    {
        get => _activeScene ??= Scenes.CreateScene("Main");
        set => _activeScene = value;
    }

    /// <summary>Makes this the runtime that <c>new GameObject(name)</c> uses on the calling thread.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>Adds a system step at a point of the frame; lower orders run first. Dispose to remove it.</summary>
    public IDisposable Hook(FramePhase phase, Action action, int order = 0) => _hooks[(int)phase].Add(action, order);

    /// <summary>Registers an engine system (physics world, renderer, input) so that others can find it.</summary>
    public void SetService<T>(T service) where T : class
    {
        _services[typeof(T)] = service;
        if (service is IDisposable d && !_disposables.Contains(d)) _disposables.Add(d);
    }

    /// <summary>
    /// Ends the run: destroys every scene's objects, then disposes the registered systems that own
    /// outside resources (the physics world's native memory, the audio device), newest first.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        MakeCurrent();
        for (int i = Scenes.Scenes.Count - 1; i >= 0; i--) Scenes.Unload(Scenes.Scenes[i]);
        for (int i = _disposables.Count - 1; i >= 0; i--)
        {
            try { _disposables[i].Dispose(); }
            catch (Exception e) { Log.Write($"shutdown: {_disposables[i].GetType().Name} failed to close: {e.Message}"); }
        }
        _disposables.Clear();
        _services.Clear();
    }

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T RequireService<T>() where T : class =>
        GetService<T>() ?? throw new InvalidOperationException($"the runtime has no {typeof(T).Name}");

    /// <summary>Restarts <see cref="GameTime.TimeSinceSceneLoad"/> from now.</summary>
    public void MarkSceneLoad() => Time.MarkSceneLoad();

    /// <summary>
    /// Runs one frame of <paramref name="deltaTime"/> seconds: input, scene loads, fixed steps, Update,
    /// ticks, routines, tweens, LateUpdate, render, end-of-frame destruction, store flushes. While the
    /// <see cref="Hosting.WindowFocus"/> reports the application paused, the frame runs with no time; while
    /// the <see cref="Timing.GamePause"/> is held, with no game time.
    /// </summary>
    public void Step(float deltaTime)
    {
        MakeCurrent();
        // Out of focus the game stands still: physics, timers, routines and tweens see no time pass, so
        // nothing has played on without the player when the window comes back. The frame is still drawn.
        if (GetService<Hosting.WindowFocus>() is { IsPaused: true }) deltaTime = 0f;
        // Under the pause menu the game stands still the same way, but the menu's own fades go on.
        Time.BeginFrame(deltaTime, gamePaused: GetService<Timing.GamePause>() is { IsPaused: true });
        RunHooks(FramePhase.Input);
        Scenes.Advance();

        int steps = 0;
        Time.InFixedStep = true;
        try
        {
            while (Time.TakeFixedStep())
            {
                Components.RunPendingStarts();
                Components.RunFixedUpdate();
                RunHooks(FramePhase.FixedStep);
                if (++steps >= MaxFixedStepsPerFrame) { Time.DropBacklog(); break; }
            }
        }
        finally { Time.InFixedStep = false; }

        Components.RunPendingStarts();
        Components.RunUpdate();
        RunHooks(FramePhase.Update);
        Routines.Resume();
        RunHooks(FramePhase.Animate);
        Components.RunLateUpdate();
        RunHooks(FramePhase.LateUpdate);
        RunHooks(FramePhase.Render);
        FlushDestroyQueue();
        RunHooks(FramePhase.EndOfFrame);
    }

    internal void QueueDestroy(object target)
    {
        if (!_destroyQueue.Contains(target)) _destroyQueue.Add(target);
    }

    private void FlushDestroyQueue()
    {
        while (_destroyQueue.Count > 0)
        {
            _destroyBatch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var t in _destroyBatch)
            {
                try
                {
                    if (t is GameObject go) GameObject.DestroyImmediate(go);
                    else if (t is Component c) GameObject.DestroyImmediate(c);
                }
                catch (Exception e) { Faults.Report(t, "Destroy", e); }
            }
            _destroyBatch.Clear();
        }
    }

    private void RunHooks(FramePhase phase) => _hooks[(int)phase].Run();

    /// <summary>
    /// The hooks of one phase in order. A run walks a snapshot, so hooks added or removed by a hook
    /// never make another hook skip; a hook removed during the run does not run after its removal.
    /// </summary>
    private sealed class PhaseHooks(GameRuntime runtime, FramePhase phase)
    {
        private readonly List<Entry> _entries = new();
        private Entry[] _snapshot = Array.Empty<Entry>();
        private bool _dirty;

        public IDisposable Add(Action action, int order)
        {
            var entry = new Entry(this, action, order);
            int at = _entries.Count;
            while (at > 0 && _entries[at - 1].Order > order) at--;
            _entries.Insert(at, entry);
            _dirty = true;
            return entry;
        }

        public void Run()
        {
            if (_dirty)
            {
                _snapshot = _entries.ToArray();
                _dirty = false;
            }
            var run = _snapshot;
            for (int i = 0; i < run.Length; i++)
            {
                if (run[i].Removed) continue;
                // One failing system (a renderer, a store) must not take the rest of the frame with it.
                try { run[i].Action(); }
                catch (Exception e) { runtime.Faults.Report(run[i].Action, phase.ToString(), e); }
            }
        }

        private void Remove(Entry entry)
        {
            if (entry.Removed) return;
            entry.Removed = true;
            _entries.Remove(entry);
            _dirty = true;
        }

        private sealed class Entry(PhaseHooks owner, Action action, int order) : IDisposable
        {
            public Action Action { get; } = action;
            public int Order { get; } = order;
            public bool Removed;
            public void Dispose() => owner.Remove(this);
        }
    }
}
