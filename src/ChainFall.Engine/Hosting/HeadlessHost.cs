using ChainFall.Engine.Diagnostics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Scenes;
using ChainFall.Engine.Timing;

namespace ChainFall.Engine.Hosting;

/// <summary>
/// Steps the real frame loop without a window and without the graphics library, at a fixed frame
/// time. Tests and benchmarks drive the game through it.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(float frameTime = 1f / 60f, DebugLog? log = null)
    {
        if (!(frameTime > 0f) || !float.IsFinite(frameTime)) throw new ArgumentOutOfRangeException(nameof(frameTime), frameTime, "frame time must be positive");
        FrameTime = frameTime;
        Runtime = new GameRuntime(log);
    }

    public GameRuntime Runtime { get; }
    public float FrameTime { get; set; }
    public GameTime Time => Runtime.Time;
    public Scene ActiveScene => Runtime.ActiveScene;

    /// <summary>Runs one frame.</summary>
    public void Step() => Runtime.Step(FrameTime);

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(FrameTime);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(frames);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds after a frame; false when it never did within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            Runtime.Step(FrameTime);
            if (condition()) return true;
        }
        return false;
    }
}
