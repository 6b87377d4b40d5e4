using System.Runtime.CompilerServices;
using ChainFall.Engine.Hosting;

namespace ChainFall.Testing;

/// <summary>A test that opens a window: skipped, saying why, where no display is reachable (run under xvfb-run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute([CallerMemberName] string test = "")
    {
        if (WindowDisplay.Problem() is not { } problem) return;
        Skip = "needs a display: " + problem;
        // `dotnet test` lists a skipped test by its name only, so the reason rides along in the name.
        DisplayName = $"{test} (skipped: {Skip})";
    }
}

/// <summary>
/// Window tests run one at a time and alone: a process can have one window open, and while they run the
/// process holds the display (<see cref="DisplayLock"/>) so no other test process opens a window beside them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<DisplayLock>
{
    public const string Name = "Window";
}
