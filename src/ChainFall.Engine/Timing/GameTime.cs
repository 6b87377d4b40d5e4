using System.Diagnostics;

namespace ChainFall.Engine.Timing;

/// <summary>
/// The runtime's clock, advanced once per frame by the frame loop. Time is added up in double precision
/// (a float sum of 1/60 s frames is seconds behind after an hour); the float reads are rounded from it.
/// </summary>
public sealed class GameTime
{
    private readonly Stopwatch _real = Stopwatch.StartNew();
    private double _time;
    private double _fixedTime;
    private double _sceneLoadTime;
    private double _fixedAccumulator;

    /// <summary>Game time of the current frame in seconds (capped by <see cref="MaximumDeltaTime"/>); 0 while the game is paused.</summary>
    public float DeltaTime { get; private set; }
    /// <summary>Duration of the current frame whether or not the game is paused (0 out of focus): the pause menu's own time.</summary>
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Seconds of game time since the runtime started, up to the current frame.</summary>
    public float Time => (float)_time;
    /// <summary><see cref="Time"/> in full precision, for sums and differences over long runs.</summary>
    public double TimeAsDouble => _time;
    /// <summary>Seconds of game time since the scene load was last marked (a scene's load, or any fresh start the game marks), so that timers counting from it read the same however long the session has run.</summary>
    public float TimeSinceSceneLoad => (float)(_time - _sceneLoadTime);
    /// <summary>Game time at which <see cref="TimeSinceSceneLoad"/> counts from.</summary>
    public float SceneLoadTime
    {
        get => (float)_sceneLoadTime;
        internal set => _sceneLoadTime = value;
    }
    /// <summary>Frames begun since the runtime started; the first frame is 1.</summary>
    public int FrameCount { get; private set; }
    /// <summary>Wall-clock seconds since the runtime was created.</summary>
    public float RealtimeSinceStartup => (float)_real.Elapsed.TotalSeconds;
    /// <summary>Frames per second the window tries to keep; 0 or less means as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = 60;
    /// <summary>Length of one physics step in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;
    /// <summary>Longest frame the clock accepts; a longer pause counts as this much.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    /// <summary>Game time of the current physics step.</summary>
    public float FixedTime => (float)_fixedTime;
    /// <summary><see cref="FixedTime"/> in full precision.</summary>
    public double FixedTimeAsDouble => _fixedTime;
    /// <summary>True while the fixed physics steps of a frame run.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Restarts <see cref="TimeSinceSceneLoad"/> from the current time, without rounding.</summary>
    internal void MarkSceneLoad() => _sceneLoadTime = _time;

    internal void BeginFrame(float dt, bool gamePaused = false)
    {
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        dt = MathF.Min(dt, MaximumDeltaTime);
        UnscaledDeltaTime = dt;
        if (gamePaused) dt = 0f;
        DeltaTime = dt;
        _time += dt;
        FrameCount++;
        _fixedAccumulator += dt;
    }

    /// <summary>Whether another fixed step is due this frame; consumes it when so.</summary>
    internal bool TakeFixedStep()
    {
        // A small epsilon keeps a frame time equal to the step from skipping steps through rounding.
        if (_fixedAccumulator + 1e-6 < FixedDeltaTime) return false;
        _fixedAccumulator -= FixedDeltaTime;
        _fixedTime += FixedDeltaTime;
        return true;
    }

    /// <summary>Drops pending fixed steps beyond what a frame may run, so a slow machine does not spiral.</summary>
    internal void DropBacklog() => _fixedAccumulator = Math.Min(_fixedAccumulator, FixedDeltaTime);
}
