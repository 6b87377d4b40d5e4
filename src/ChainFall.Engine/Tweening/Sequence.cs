using ChainFall.Engine.Scenes;

namespace ChainFall.Engine.Tweening;

/// <summary>
/// A handle on a timeline of tweens, waits and callbacks, made by <see cref="Tweens.Sequence"/>:
/// <c>Tweens.Sequence(runtime).AppendInterval(1f).Append(group.FadeTo(1f, 0.5f)).OnComplete(OnOpen)</c>.
/// Build it in the frame it is made; it plays from the next frame. Converts to <see cref="Tween"/>
/// for everything a single tween can do.
/// </summary>
public readonly struct Sequence
{
    private readonly Tween _tween;

    internal Sequence(SequenceState state) => _tween = new Tween(state);

    public static implicit operator Tween(Sequence sequence) => sequence._tween;

    /// <summary>True until the sequence completes or is killed.</summary>
    public bool IsActive => _tween.IsActive;

    public bool IsPlaying => _tween.IsPlaying;

    /// <summary>Length of one loop in seconds: the end of the last tween, wait or callback on the timeline.</summary>
    public float Duration => _tween.Duration;

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        var s = Building();
        s.Insert(s.Duration, Taken(tween));
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> to start together with the last thing added.</summary>
    public Sequence Join(Tween tween)
    {
        var s = Building();
        s.Insert(s.LastStart, Taken(tween));
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at <paramref name="seconds"/> from the start of the timeline.</summary>
    public Sequence Insert(float seconds, Tween tween)
    {
        Building().Insert(seconds, Taken(tween));
        return this;
    }

    /// <summary>Adds a wait of <paramref name="seconds"/> at the end of the timeline.</summary>
    public Sequence AppendInterval(float seconds)
    {
        Building().AppendInterval(seconds);
        return this;
    }

    /// <summary>Adds a callback at the end of the timeline; it runs once per loop when the timeline reaches it.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var s = Building();
        s.InsertCallback(s.Duration, callback);
        return this;
    }

    /// <summary>Adds a callback at <paramref name="seconds"/> from the start of the timeline.</summary>
    public Sequence InsertCallback(float seconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Building().InsertCallback(seconds, callback);
        return this;
    }

    public Sequence SetDelay(float seconds) { _tween.SetDelay(seconds); return this; }

    /// <summary>Plays the timeline <paramref name="loops"/> times in all (−1: without end), restarting each time.</summary>
    public Sequence SetLoops(int loops) { _tween.SetLoops(loops); return this; }

    public Sequence SetTarget(object? target) { _tween.SetTarget(target); return this; }

    /// <summary>Goes on while the game is paused; see <see cref="Tween.SetIgnoreGamePause"/>.</summary>
    public Sequence SetIgnoreGamePause(bool ignore = true) { _tween.SetIgnoreGamePause(ignore); return this; }

    public Sequence OnComplete(Action? callback) { _tween.OnComplete(callback); return this; }

    public Sequence OnUpdate(Action? callback) { _tween.OnUpdate(callback); return this; }

    public Sequence OnKill(Action? callback) { _tween.OnKill(callback); return this; }

    public Sequence Pause() { _tween.Pause(); return this; }

    public Sequence Play() { _tween.Play(); return this; }

    /// <summary>Ends the sequence; with <paramref name="complete"/> the rest of the timeline first plays out at once, callbacks included.</summary>
    public void Kill(bool complete = false) => _tween.Kill(complete);

    public void Complete() => _tween.Complete();

    public IAsyncOperation WaitForCompletion() => _tween.WaitForCompletion();

    private SequenceState Building()
    {
        if (_tween.State is not SequenceState { Ended: false } s)
            throw new InvalidOperationException("the sequence has already ended (or is the empty handle)");
        if (s.Advanced) throw new InvalidOperationException("a sequence cannot change once it has started playing");
        return s;
    }

    private static TweenState Taken(Tween tween) =>
        tween.State is { Ended: false } s
            ? s
            : throw new ArgumentException("the tween has already ended and cannot go into a sequence", nameof(tween));
}
