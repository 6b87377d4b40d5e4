using System.Collections;

namespace ChainFall.Engine.Routines;

/// <summary>Resumes the runtime's timed routines once per frame, after the components' Update.</summary>
internal sealed class RoutineRunner
{
    private readonly GameRuntime _runtime;
    private readonly List<Routine> _active = new();
    private readonly List<Routine> _batch = new();

    public RoutineRunner(GameRuntime runtime) => _runtime = runtime;

    public int Count => _active.Count;

    internal FaultLog Faults => _runtime.Faults;

    public Routine Start(Component host, IEnumerator steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        if (host.IsDestroyed || !host.GameObject.ActiveInHierarchy)
            throw new InvalidOperationException($"cannot start a routine on {host}: its object is inactive or destroyed");
        var r = new Routine(this, host, steps);
        (host._routines ??= new List<Routine>()).Add(r);
        _active.Add(r);
        r.Advance(_runtime.Time);
        return r;
    }

    internal void Forget(Routine r) => _active.Remove(r);

    public void Resume()
    {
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
        finally { _batch.Clear(); }
    }
}
