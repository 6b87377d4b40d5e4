using System.Diagnostics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Physics;

namespace ChainFall.Bench;

/// <summary>
/// Where the game's share of a frame goes, for the frame bench's verbose mode: hooks at the edges of the frame's
/// phases read the clock, and Jitter2's own step is taken out of the physics phase. Sums over the frames watched.
/// </summary>
public sealed class FrameClock : IDisposable
{
    private static readonly string[] Names = ["input and fixed updates", "physics bridge", "Update", "ticks", "routines", "tweens and LateUpdate", "render and end of frame"];
    private readonly List<IDisposable> _hooks = new();
    private readonly double[] _ms = new double[Names.Length];
    private readonly PhysicsWorld _physics;
    private long _last, _jitterAtFixed;
    private int _phase;

    public FrameClock(GameRuntime runtime)
    {
        _physics = PhysicsWorld.Of(runtime);
        _hooks.Add(runtime.Hook(FramePhase.Input, () => { _phase = 0; _last = Stopwatch.GetTimestamp(); }, int.MinValue));
        _hooks.Add(runtime.Hook(FramePhase.FixedStep, () => { Lap(0); _jitterAtFixed = _physics.JitterStepTicks; }, int.MinValue));
        _hooks.Add(runtime.Hook(FramePhase.FixedStep, () => { Lap(1, _physics.JitterStepTicks - _jitterAtFixed); }, int.MaxValue));
        _hooks.Add(runtime.Hook(FramePhase.Update, () => Lap(2), int.MinValue));
        _hooks.Add(runtime.Hook(FramePhase.Update, () => Lap(3), int.MaxValue));
        _hooks.Add(runtime.Hook(FramePhase.Animate, () => Lap(4), int.MinValue));
        _hooks.Add(runtime.Hook(FramePhase.LateUpdate, () => Lap(5), int.MaxValue));
        _hooks.Add(runtime.Hook(FramePhase.EndOfFrame, () => Lap(6), int.MaxValue));
    }

    // The time since the last lap goes to phase `phase` (and to nothing in between when a fixed step did not run).
    private void Lap(int phase, long excluded = 0)
    {
        long now = Stopwatch.GetTimestamp();
        _ms[phase] += (now - _last - excluded) * 1000.0 / Stopwatch.Frequency;
        _last = now;
        _phase = phase + 1;
    }

    public string Report(int frames) =>
        string.Join(", ", Names.Select((n, i) => $"{n} {_ms[i] * 1000.0 / Math.Max(1, frames):F1} µs"));

    public void Dispose()
    {
        foreach (var h in _hooks) h.Dispose();
    }
}
