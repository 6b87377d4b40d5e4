using ChainFall.Engine.Core;

namespace ChainFall.Engine.Hosting;

/// <summary>
/// What kind of run this is. A development build (compiled for debugging, or started with --dev)
/// unlocks the testers' tools; in the editor (the designers' tools) behaviours may stand in for a
/// device, such as a phone's safe area. Each runtime carries its own (<see cref="ApplyTo"/>), so a test
/// sets the mode it needs without touching any other run.
/// </summary>
public sealed record RunMode
{
    /// <summary>True when the engine was compiled for debugging (a Debug build).</summary>
    public static bool CompiledForDebugging { get; } =
#if DEBUG
        true;
#else
        false;
#endif

    /// <summary>A run with nothing asked for: development only in a Debug build, not in the editor.</summary>
    public static RunMode Default { get; } = new();

    /// <summary>Testers' tools are available: a Debug build, or a run started with --dev.</summary>
    public bool IsDevelopmentBuild { get; init; } = CompiledForDebugging;

    /// <summary>The run is one of the designers' tools rather than the game on a device.</summary>
    public bool IsEditor { get; init; }

    /// <summary>The mode registered on <paramref name="runtime"/>, or <see cref="Default"/> when none was.</summary>
    public static RunMode Of(GameRuntime runtime) => runtime.GetService<RunMode>() ?? Default;

    /// <summary>Makes this the mode of <paramref name="runtime"/>.</summary>
    public void ApplyTo(GameRuntime runtime) => runtime.SetService(this);
}
