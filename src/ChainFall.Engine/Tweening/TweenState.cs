using ChainFall.Engine.Core;

namespace ChainFall.Engine.Tweening;

/// <summary>
/// The running state behind a <see cref="Tween"/> handle: timing, delay, loops, callbacks and the
/// target it animates. Recycled by the runner once it has ended; <see cref="Version"/> tells a stale
/// handle that the object now belongs to another tween.
/// </summary>
internal abstract class TweenState
{
    /// <summary>Time comparisons allow this much rounding, so 60 frames of 1/60 s make one second.</summary>
    internal const double Epsilon = 1e-5;

    internal int Version;
    internal TweenRunner Runner = null!;
    internal object? Target;
    /// <summary>The component the target belongs to (a renderer for its own material): the tween stops with it.</summary>
    internal object? Holder;
    internal SequenceState? Owner;
    internal double Duration;
    internal double Delay;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal Ease Ease;
    internal Action? CompleteAction;
    internal Action? UpdateAction;
    internal Action? KillAction;
    internal bool Paused;
    /// <summary>Runs on while the game is paused (the pause menu's own fades).</summary>
    internal bool IgnoresGamePause;
    internal bool Ended;
    /// <summary>Set once it has received time; a sequence cannot take it (or change) after that.</summary>
    internal bool Advanced;
    /// <summary>The target was destroyed: the tween stays ended even when its sequence loops.</summary>
    internal bool TargetLost;
    /// <summary>The frame in which it was made or played; that frame's time is not its own.</summary>
    internal int HeldFrame;
    /// <summary>Back in the runner's pool, waiting for its next tween.</summary>
    internal bool Pooled;

    private bool _captured;
    private bool _started;
    private double _delayLeft;
    private double _loopTime;
    private int _loopsDone;

    /// <summary>Total time of one play, delay and every loop included (endless loops count once).</summary>
    internal double Span => Delay + Duration * Math.Max(1, Loops);

    internal bool IsEndless => Loops < 0;

    private bool OnBackwardLeg => LoopType == LoopType.Yoyo && (_loopsDone & 1) == 1;

    /// <summary>Prepares a fresh or recycled state; called by the runner before the factory fills it in.</summary>
    internal virtual void Begin(TweenRunner runner, double duration)
    {
        Runner = runner;
        Duration = duration > 0 ? duration : 0;
        Ease = TweenSettings.DefaultEase;
        Loops = 1;
        LoopType = LoopType.Restart;
        Delay = 0;
        Rewind();
    }

    /// <summary>Drops every reference it holds so that a pooled state keeps nothing alive.</summary>
    internal virtual void Clear()
    {
        Version++;
        Target = null;
        Holder = null;
        Owner = null;
        CompleteAction = UpdateAction = KillAction = null;
        Paused = Advanced = TargetLost = IgnoresGamePause = _captured = false;
        Ended = true;
    }

    /// <summary>Back to the state before its first play, keeping the start values it read.</summary>
    internal void Rewind()
    {
        _started = false;
        _delayLeft = Delay;
        _loopTime = 0;
        _loopsDone = 0;
        if (!TargetLost) Ended = false;
        OnRewind();
    }

    internal void SetDelay(double delay)
    {
        Delay = delay > 0 ? delay : 0;
        if (!_started) _delayLeft = Delay;
    }

    /// <summary>Moves the tween on by <paramref name="dt"/> seconds, running its callbacks as they fall due.</summary>
    internal void Advance(double dt)
    {
        if (Ended) return;
        Advanced = true;
        if (!_started)
        {
            _delayLeft -= dt;
            if (_delayLeft > Epsilon) return;
            dt = Math.Max(0, -_delayLeft);
            if (!StartPlaying()) return;
        }
        else if (!CheckTarget()) return;

        if (Duration <= 0)
        {
            EndLoop(OnBackwardLeg);
            Finish();
            return;
        }

        _loopTime += dt;
        while (_loopTime + Epsilon >= Duration)
        {
            EndLoop(OnBackwardLeg);
            if (Ended) return; // a callback inside the loop killed it
            _loopsDone++;
            if (!IsEndless && _loopsDone >= Math.Max(1, Loops)) { Finish(); return; }
            _loopTime = Math.Max(0, _loopTime - Duration);
            OnNextLoop();
        }
        Evaluate(_loopTime, OnBackwardLeg);
        UpdateAction?.Invoke();
    }

    /// <summary>
    /// Jumps to the end of the last loop (an endless loop: the end of the loop it is in), then ends
    /// as a completed tween.
    /// </summary>
    internal void Complete()
    {
        if (Ended) return;
        if (!_started && !StartPlaying()) return;
        if (!CheckTarget()) return;
        if (!IsEndless && Loops > 1 && LoopType == LoopType.Yoyo) _loopsDone = Loops - 1;
        EndLoop(OnBackwardLeg);
        Finish();
    }

    /// <summary>Ends it without completing; only the kill callback runs.</summary>
    internal void Kill()
    {
        if (Ended) return;
        Ended = true;
        OnEnded();
        KillAction?.Invoke();
    }

    private bool StartPlaying()
    {
        if (!CheckTarget()) return false;
        _started = true;
        if (!_captured)
        {
            _captured = true;
            CaptureStart();
        }
        return true;
    }

    private void Finish()
    {
        if (Ended) return;
        Ended = true;
        UpdateAction?.Invoke();
        CompleteAction?.Invoke();
        OnEnded();
        // Inside a sequence the same tween completes again on the next loop; it is killed with the sequence.
        if (Owner is null) KillAction?.Invoke();
    }

    /// <summary>A tween whose target was destroyed stops at once and calls nothing, so no code runs against a dead object.</summary>
    private bool CheckTarget()
    {
        if (IsTargetAlive(Target) && IsTargetAlive(Holder)) return true;
        Ended = true;
        TargetLost = true;
        OnEnded();
        return false;
    }

    internal static bool IsTargetAlive(object? target) => target switch
    {
        null => true,
        GameObject go => !go.IsDestroyed,
        Component c => !c.IsDestroyed,
        Transform t => !t.GameObject.IsDestroyed,
        _ => true,
    };

    /// <summary>Whether the tween animates something of the object at <paramref name="root"/> or below it.</summary>
    internal virtual bool BelongsTo(Transform root) => IsPartOf(Target, root) || IsPartOf(Holder, root);

    private static bool IsPartOf(object? thing, Transform root) => thing switch
    {
        GameObject go => go.Transform.IsChildOf(root),
        Component c => c.GameObject.Transform.IsChildOf(root),
        Transform t => t.IsChildOf(root),
        _ => false,
    };

    /// <summary>Reads the values it starts from; runs once, when it first starts after its delay.</summary>
    protected virtual void CaptureStart() { }

    /// <summary>Shows the tween at <paramref name="loopTime"/> seconds into the current loop.</summary>
    protected abstract void Evaluate(double loopTime, bool backward);

    /// <summary>Shows the end of the current loop (the start values at the end of a backward leg).</summary>
    protected abstract void EndLoop(bool backward);

    /// <summary>A new loop begins.</summary>
    protected virtual void OnNextLoop() { }

    protected virtual void OnRewind() { }

    /// <summary>It has just ended, by completing, by being killed or by losing its target.</summary>
    protected virtual void OnEnded() { }
}
