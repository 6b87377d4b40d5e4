using ChainFall.Engine.Core;

namespace ChainFall.Engine.Tweening;

/// <summary>
/// Advances a runtime's tweens once per frame in <see cref="FramePhase.Animate"/> with the frame's
/// delta time, runs their callbacks there, and recycles the ones that ended. Registered as a runtime
/// service the first time a tween is made; find it with <see cref="Of"/>.
/// </summary>
public sealed class TweenRunner
{
    private const int MaxPooledPerType = 512;

    private readonly GameRuntime _runtime;
    private readonly List<TweenState> _active = new();
    private readonly Dictionary<Type, Stack<TweenState>> _pools = new();

    private TweenRunner(GameRuntime runtime)
    {
        _runtime = runtime;
        runtime.Hook(FramePhase.Animate, Update);
    }

    /// <summary>The runner of <paramref name="runtime"/>, made and hooked into its frame on first use.</summary>
    public static TweenRunner Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var runner = runtime.GetService<TweenRunner>();
        if (runner is null)
        {
            runner = new TweenRunner(runtime);
            runtime.SetService(runner);
        }
        return runner;
    }

    /// <summary>Tweens that have not ended, not counting those inside sequences.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++)
                if (_active[i] is { Ended: false, Owner: null }) n++;
            return n;
        }
    }

    /// <summary>
    /// Ends every tween made on <paramref name="target"/> (a tween inside a sequence belongs to its
    /// sequence and is left alone). With <paramref name="complete"/> each first jumps to its end and
    /// runs its completion callback. Returns how many were ended.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        // Tweens that completion callbacks start on the same target are new and keep running.
        int count = _active.Count, killed = 0;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (t.Ended || t.Owner is not null || !ReferenceEquals(t.Target, target)) continue;
            if (complete) t.Complete();
            t.Kill();
            killed++;
        }
        return killed;
    }

    /// <summary>Ends every tween of the runtime, completing each first when asked. Returns how many were ended.</summary>
    public int KillAll(bool complete = false)
    {
        int count = _active.Count, killed = 0;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (t.Ended || t.Owner is not null) continue;
            if (complete) t.Complete();
            t.Kill();
            killed++;
        }
        return killed;
    }

    /// <summary>Ends every tween that belongs to <paramref name="gameObject"/> or an object below it; see <see cref="Tweens.KillAll(GameObject, bool)"/>.</summary>
    public int KillAll(GameObject gameObject, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        int count = _active.Count, killed = 0;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (t.Ended || t.Owner is not null || !t.BelongsTo(gameObject.Transform)) continue;
            if (complete) t.Complete();
            t.Kill();
            killed++;
        }
        return killed;
    }

    /// <summary>Whether a tween that has not ended is animating <paramref name="target"/>.</summary>
    public bool IsTweening(object target)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (!t.Ended && t.Owner is null && ReferenceEquals(t.Target, target)) return true;
        }
        return false;
    }

    /// <summary>A fresh or recycled state of type <typeparamref name="T"/>, already playing from the next frame.</summary>
    internal T Rent<T>(double duration) where T : TweenState, new()
    {
        T state = _pools.TryGetValue(typeof(T), out var pool) && pool.Count > 0 ? (T)pool.Pop() : new T();
        state.Pooled = false;
        state.Begin(this, duration);
        Hold(state);
        _active.Add(state);
        return state;
    }

    /// <summary>The frame now running does not count for <paramref name="state"/>: it starts on the next.</summary>
    internal void Hold(TweenState state) => state.HeldFrame = _runtime.Time.FrameCount;

    private void Update()
    {
        double dt = _runtime.Time.DeltaTime, unscaled = _runtime.Time.UnscaledDeltaTime;
        int frame = _runtime.Time.FrameCount;
        // Tweens made by callbacks during this pass join at the end and are held until the next frame.
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (t.Ended || t.Paused || t.Owner is not null || t.HeldFrame == frame) continue;
            try { t.Advance(t.IgnoresGamePause ? unscaled : dt); }
            catch (Exception e) { Fail(t, e); }
        }
        Sweep();
    }

    /// <summary>A callback of <paramref name="t"/> threw: it is logged (once per target) and the tween ends where it is.</summary>
    private void Fail(TweenState t, Exception error)
    {
        _runtime.Faults.Report(t.Target ?? t, "Tween callback", error);
        try { t.Kill(); }
        catch (Exception again) { _runtime.Faults.Report(t.Target ?? t, "Tween callback", again); }
        t.Ended = true;
    }

    /// <summary>Drops ended tweens and those taken into sequences from the list, keeping the order of the rest.</summary>
    private void Sweep()
    {
        int write = 0;
        for (int read = 0; read < _active.Count; read++)
        {
            var t = _active[read];
            // A sequence recycled earlier in this pass may have pooled a tween that is still listed here.
            if (t.Pooled || t.Owner is not null) continue;
            if (t.Ended) { Recycle(t); continue; }
            _active[write++] = t;
        }
        _active.RemoveRange(write, _active.Count - write);
    }

    private void Recycle(TweenState state)
    {
        if (state is SequenceState sequence)
            for (int i = 0; i < sequence.ItemCount; i++)
                if (sequence.HasTween(i)) Recycle(sequence.ItemTween(i));
        state.Clear();
        state.Pooled = true;
        var type = state.GetType();
        if (!_pools.TryGetValue(type, out var pool)) _pools[type] = pool = new Stack<TweenState>();
        if (pool.Count < MaxPooledPerType) pool.Push(state);
    }
}
