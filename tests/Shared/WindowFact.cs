using ChainFall.Engine.Hosting;

namespace ChainFall.Testing;

/// <summary>A test that opens a window: skipped, saying why, where no display is reachable (run under xvfb-run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowDisplay.Problem() is { } problem) Skip = "needs a display: " + problem;
    }
}

/// <summary>Window tests run one at a time and alone: a process can have one window open.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
