using System.Collections;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Routines;

/// <summary>Resumes the runtime's timed routines once per frame, after the components' Update.</summary>
internal sealed class RoutineRunner
{
    private readonly GameRuntime _runtime;
    private readonly List<Routine> _active = new();
    private readonly List<Routine> _batch = new();
    // Reusable handles that ended this frame wait here until the routines phase is over, so that a handle is never
    // started again while a step of its old routine is still on the stack; then they are free.
    private readonly List<Routine> _retired = new();
    private readonly Stack<Routine> _free = new();

    public RoutineRunner(GameRuntime runtime) => _runtime = runtime;

    public int Count => _active.Count;

    internal FaultLog Faults => _runtime.Faults;

    public Routine Start(Component host, IEnumerator steps, bool reusable = false)
    {
        ArgumentNullException.ThrowIfNull(steps);
        if (host.IsDestroyed || !host.GameObject.ActiveInHierarchy)
            throw new InvalidOperationException($"cannot start a routine on {host}: its object is inactive or destroyed");
        Routine r;
        if (reusable && _free.TryPop(out var again))
        {
            again.Restart(host, steps);
            r = again;
        }
        else r = new Routine(this, host, steps, reusable);
        (host._routines ??= new List<Routine>()).Add(r);
        _active.Add(r);
        r.Advance(_runtime.Time);
        return r;
    }

    internal void Forget(Routine r) => _active.Remove(r);

    internal void Retire(Routine r) => _retired.Add(r);

    public void Resume()
    {
        if (_retired.Count > 0) FreeRetired();
        if (_active.Count == 0) return;
        _batch.AddRange(_active);
        var time = _runtime.Time;
        try
        {
            for (int i = 0; i < _batch.Count; i++)
            {
                var r = _batch[i];
                if (r.IsRunning && r.SteppedFrame < time.FrameCount && r.IsReady(time)) r.Advance(time);
            }
        }
        finally
        {
            _batch.Clear();
            FreeRetired();
        }
    }

    private void FreeRetired()
    {
        for (int i = 0; i < _retired.Count; i++) _free.Push(_retired[i]);
        _retired.Clear();
    }
}
