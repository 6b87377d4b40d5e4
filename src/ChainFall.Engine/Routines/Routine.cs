using System.Collections;
using ChainFall.Engine.Core;
using ChainFall.Engine.Scenes;
using ChainFall.Engine.Timing;

namespace ChainFall.Engine.Routines;

/// <summary>
/// A running timed routine: a sequence of steps hosted by a component. After each step it waits for
/// what the step yielded: null (the next frame), <see cref="WaitSeconds"/>, <see cref="WaitUntil"/>,
/// an <see cref="IAsyncOperation"/>, another <see cref="Routine"/>, or a nested step sequence.
/// </summary>
public sealed class Routine
{
    private readonly RoutineRunner _runner;
    // The sequence running now; the sequences it was yielded from wait in _outer, which is made only when a
    // sequence nests, so a flat routine (a domino's flash, started by every fall) costs its handle alone.
    private IEnumerator? _top;
    private Stack<IEnumerator>? _outer;

    internal Routine(RoutineRunner runner, Component host, IEnumerator steps, bool reusable)
    {
        _runner = runner;
        Host = host;
        _top = steps;
        Reusable = reusable;
    }

    /// <summary>Starts an ended reusable handle again, as new.</summary>
    internal void Restart(Component host, IEnumerator steps)
    {
        Host = host;
        _top = steps;
        _outer?.Clear();
        IsRunning = true;
        Waiting = null;
        ResumeAt = 0;
        SteppedFrame = 0;
    }

    public Component Host { get; private set; }
    /// <summary>Started without a handle for the caller: the runner takes it back once it has ended.</summary>
    internal bool Reusable { get; }
    public bool IsRunning { get; private set; } = true;
    /// <summary>Raised once when the routine finished or was stopped.</summary>
    public event Action<Routine>? Ended;

    internal object? Waiting;
    internal double ResumeAt;
    internal int SteppedFrame;

    /// <summary>Ends the routine where it is; it runs no further step.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Host._routines?.Remove(this);
        _runner.Forget(this);
        Ended?.Invoke(this);
        if (Reusable)
        {
            _top = null;
            _outer?.Clear();
            _runner.Retire(this);
        }
    }

    /// <summary>
    /// Runs steps until one yields something to wait for, or the routine ends. A step that throws ends
    /// the routine and is logged; the code that started or resumed it goes on.
    /// </summary>
    internal void Advance(GameTime time)
    {
        SteppedFrame = time.FrameCount;
        while (IsRunning && _top is { } top)
        {
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Stop();
                _runner.Faults.Report(Host, "Routine step", e);
                return;
            }
            if (!IsRunning) return;
            if (!more)
            {
                _top = _outer is { Count: > 0 } ? _outer.Pop() : null;
                continue; // resume the enclosing sequence at once
            }
            var yielded = top.Current;
            switch (yielded)
            {
                case IEnumerator nested:
                    (_outer ??= new Stack<IEnumerator>()).Push(top);
                    _top = nested;
                    continue;
                case WaitSeconds w:
                    Waiting = w;
                    ResumeAt = time.TimeAsDouble + w.Seconds;
                    return;
                default:
                    Waiting = yielded;
                    return;
            }
        }
        if (IsRunning) Stop();
    }

    /// <summary>Whether what the routine waits for has come, in the routines phase of a frame.</summary>
    internal bool IsReady(GameTime time)
    {
        switch (Waiting)
        {
            case null: return time.FrameCount > SteppedFrame;
            case WaitSeconds: return time.TimeAsDouble >= ResumeAt - 1e-6;
            case WaitUntil u: return u.Condition();
            case WaitWhile w: return !w.Condition();
            case IAsyncOperation op: return op.IsDone;
            case Routine r: return !r.IsRunning;
            case WaitFrames f: return time.FrameCount >= SteppedFrame + f.Frames;
            default: return time.FrameCount > SteppedFrame; // anything else waits one frame
        }
    }
}
