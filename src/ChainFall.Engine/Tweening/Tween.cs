using ChainFall.Engine.Scenes;

namespace ChainFall.Engine.Tweening;

/// <summary>
/// A handle on a running tween, made by <see cref="Tweens"/> or an extension such as
/// <see cref="TransformTweens.MoveTo"/>, and set up fluently:
/// <c>transform.MoveTo(target, 1f).SetEase(Ease.InOutCubic).OnComplete(OnArrived)</c>.
/// A tween plays from the frame after it is made. Once it has ended its object is reused for other
/// tweens; an old handle then reads as inactive and every call on it does nothing. The default
/// handle is no tween. A tween inside a sequence is played, paused and ended by its sequence only.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenState? _state;
    private readonly int _version;

    internal Tween(TweenState state)
    {
        _state = state;
        _version = state.Version;
    }

    /// <summary>The state while this handle still owns it (ended or not), otherwise null.</summary>
    internal TweenState? State => _state is not null && _state.Version == _version ? _state : null;

    private TweenState? Open => State is { Ended: false } s ? s : null;

    private TweenState? Controllable => Open is { Owner: null } s ? s : null;

    /// <summary>True until the tween completes, is killed or loses its target.</summary>
    public bool IsActive => Open is not null;

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => Open is { Paused: false };

    /// <summary>Length of one loop in seconds, without the delay.</summary>
    public float Duration => State is { } s ? (float)s.Duration : 0f;

    /// <summary>The curve of the tween; <see cref="TweenSettings.DefaultEase"/> unless set.</summary>
    public Tween SetEase(Ease ease)
    {
        if (Open is { } s) s.Ease = ease;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before the first loop; the start value is read when the wait ends.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Open is { } s)
        {
            RequireUnstarted(s, nameof(SetDelay));
            s.SetDelay(seconds);
        }
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times in all (−1: without end); completion runs after the last.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Open is { } s)
        {
            RequireUnstarted(s, nameof(SetLoops));
            if (loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "loops must be −1 (without end) or at least 0");
            if (type == LoopType.Yoyo && s is SequenceState)
                throw new ArgumentException("yoyo loops work on single tweens; a sequence loops by restarting", nameof(type));
            s.Loops = loops == 0 ? 1 : loops;
            s.LoopType = type;
        }
        return this;
    }

    /// <summary>Goes on while the game is paused (the pause menu's own animations); every other tween stands still then.</summary>
    public Tween SetIgnoreGamePause(bool ignore = true)
    {
        if (Open is { } s) s.IgnoresGamePause = ignore;
        return this;
    }

    /// <summary>
    /// The object that tweens are found by when killing by target; a destroyed scene object, component
    /// or transform as target stops the tween.
    /// </summary>
    public Tween SetTarget(object? target)
    {
        if (Open is { } s) s.Target = target;
        return this;
    }

    /// <summary>Runs when the tween reaches its end (also when completed early), before it is killed.</summary>
    public Tween OnComplete(Action? callback)
    {
        if (Open is { } s) s.CompleteAction = callback;
        return this;
    }

    /// <summary>Runs each frame after the tween has written its value.</summary>
    public Tween OnUpdate(Action? callback)
    {
        if (Open is { } s) s.UpdateAction = callback;
        return this;
    }

    /// <summary>Runs once when the tween ends, completed or not (not when its target was destroyed).</summary>
    public Tween OnKill(Action? callback)
    {
        if (Open is { } s) s.KillAction = callback;
        return this;
    }

    /// <summary>Stops the clock of the tween until <see cref="Play"/>.</summary>
    public Tween Pause()
    {
        if (Controllable is { } s) s.Paused = true;
        return this;
    }

    /// <summary>Starts a paused tween again; time counts from the next frame.</summary>
    public Tween Play()
    {
        if (Controllable is { Paused: true } s)
        {
            s.Paused = false;
            s.Runner.Hold(s);
        }
        return this;
    }

    /// <summary>Ends the tween at once; with <paramref name="complete"/> it first jumps to its end and runs its completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (Controllable is not { } s) return;
        if (complete) s.Complete();
        s.Kill();
    }

    /// <summary>Jumps to the end now and runs the completion callback (an endless loop: the end of its current loop).</summary>
    public void Complete() => Controllable?.Complete();

    /// <summary>Something a timed routine can yield to wait until the tween has ended in any way.</summary>
    public IAsyncOperation WaitForCompletion() => new TweenCompletion(this);

    private static void RequireUnstarted(TweenState s, string what)
    {
        if (s.Advanced) throw new InvalidOperationException($"{what} must be called before the tween starts playing");
        if (s.Owner is not null) throw new InvalidOperationException($"{what} must be called before the tween is added to a sequence, which fixes its place on the timeline");
    }

    public bool Equals(Tween other) => ReferenceEquals(_state, other._state) && _version == other._version;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_state, _version);

    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);

    private sealed class TweenCompletion(Tween tween) : IAsyncOperation
    {
        public bool IsDone => !tween.IsActive;
        public float Progress => IsDone ? 1f : 0f;
    }
}
