/*
 * Plays child tweens and callbacks at set times on a shared timeline. Insert, InsertCallback and
 * AppendInterval build it and stretch Duration; after that Evaluate and EndLoop both go through
 * PlayTo, which hands out only the time that has passed since _played. Rewinding resets that mark
 * and the children for another loop, and OnEnded ends the children along with the sequence.
 */
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Tweening;

/// <summary>
/// Tweens and callbacks placed on one timeline. The sequence drives its tweens itself; they leave
/// the runner's list when added and are recycled with the sequence.
/// </summary>
internal sealed class SequenceState : TweenState
{
    private struct Item
    {
        public double Start;
        public TweenState? Tween;
        public Action? Callback;
    }

    private readonly List<Item> _items = new();
    private double _lastStart;
    /// <summary>Time of the current loop already played; below zero before the loop's first frame.</summary>
    private double _played = -1;

    internal int ItemCount => _items.Count;

    /// <summary>
    /// Callback items hold no tween, so ask HasTween for the index first.
    /// </summary>
    internal TweenState ItemTween(int index) => _items[index].Tween!;

    internal bool HasTween(int index) => _items[index].Tween is not null;

    internal override void Begin(TweenRunner runner, double duration)
    {
        base.Begin(runner, 0);
        Ease = Ease.Linear;
        _lastStart = 0;
    }

    internal override void Clear()
    {
        base.Clear();
        _items.Clear();
    }

    internal void Insert(double at, TweenState tween)
    {
        if (tween.IsEndless)
            throw new InvalidOperationException("a tween that loops without end cannot go into a sequence: the sequence would never reach its end");
        if (tween.Owner is not null) throw new InvalidOperationException("the tween already belongs to a sequence");
        if (tween == this) throw new InvalidOperationException("a sequence cannot contain itself");
        if (tween.Advanced) throw new InvalidOperationException("the tween has already started playing; add tweens to a sequence in the frame they are made");
        // From here the tween's own handle can no longer pause, play or kill it, nor change its
        // delay or loops, as its Span is counted into Duration below.
        tween.Owner = this;
        at = Math.Max(0, at);
        _items.Add(new Item { Start = at, Tween = tween });
        _lastStart = at;
        Duration = Math.Max(Duration, at + tween.Span);
    }

    internal void InsertCallback(double at, Action callback)
    {
        at = Math.Max(0, at);
        _items.Add(new Item { Start = at, Callback = callback });
        _lastStart = at;
        Duration = Math.Max(Duration, at);
    }

    internal void AppendInterval(double seconds)
    {
        // A wait adds no item but counts as the last thing added: after a wait of 0.5 at Duration
        // 1, a joined tween starts at 1, not 1.5.
        _lastStart = Duration;
        Duration += Math.Max(0, seconds);
    }

    internal double LastStart => _lastStart;

    protected override void Evaluate(double loopTime, bool backward) => PlayTo(loopTime);

    protected override void EndLoop(bool backward) => PlayTo(Duration);

    protected override void OnNextLoop() => RewindItems();

    protected override void OnRewind() => RewindItems();

    private void RewindItems()
    {
        _played = -1;
        for (int i = 0; i < _items.Count; i++) _items[i].Tween?.Rewind();
    }

    /// <summary>Plays the timeline up to <paramref name="time"/>: each tween reached gets its share, each callback passed runs.</summary>
    private void PlayTo(double time)
    {
        double before = _played;
        // A callback may end the sequence, so Ended is tested before each item and again before
        // _played is stored.
        for (int i = 0; i < _items.Count && !Ended; i++)
        {
            var item = _items[i];
            // Items stand in the order they were added, not by start time, so a later one may
            // still be due.
            if (item.Start > time + Epsilon) continue;
            if (item.Callback is not null)
            {
                // Uses the same tolerance as the test above, so a callback that ran just ahead of
                // its time is not run again by the next step.
                if (item.Start > before + Epsilon || before < 0) item.Callback();
                continue;
            }
            var tween = item.Tween!;
            if (tween.Ended) continue;
            // The part of this tween already played: with Start 1, going from 0.8 to 1.3 advances
            // it by 0.3, and then going to 1.6 by another 0.3.
            double from = Math.Max(0, before - item.Start);
            tween.Advance(Math.Max(0, time - item.Start - from));
        }
        if (!Ended) _played = time;
    }

    /// <summary>A sequence belongs to an object when it is its target or holds a tween of it.</summary>
    internal override bool BelongsTo(Transform root)
    {
        if (base.BelongsTo(root)) return true;
        for (int i = 0; i < _items.Count; i++)
            if (_items[i].Tween is { } tween && tween.BelongsTo(root)) return true;
        return false;
    }

    protected override void OnEnded()
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var tween = _items[i].Tween;
            if (tween is null || tween.TargetLost) continue;
            // Set before the callback, so the child's handle already reads as inactive inside it.
            tween.Ended = true;
            tween.KillAction?.Invoke();
        }
    }
}
