/*
 * Checks how a ContainerScope drives the hooks of services bound WithHooks: Initialize while the
 * scope is being created, then Tick on each host step until disposal. The services share one
 * Journal through constructor injection, so the order of its lines is the order of the Initialize
 * calls. A test builds a HeadlessHost, creates a scene on its runtime, creates the scope from
 * installers, and then reads the journal or a counter.
 */
using ChainFall.Engine.Container;
using ChainFall.Engine.Hosting;

namespace ChainFall.Engine.Tests.Container;

public class HookTests
{
    public sealed class Journal { public readonly List<string> Lines = new(); }

    public sealed class CrystalService(Journal journal) : IInitializable
    {
        public void Initialize() => journal.Lines.Add("crystals");
    }

    public sealed class SchemeService(Journal journal) : IInitializable
    {
        public bool Ready { get; private set; }
        public void Initialize() { Ready = true; journal.Lines.Add("scheme"); }
    }

    /// <summary>Needs the scheme ready, and resolves the camera, which is bound after it.</summary>
    public sealed class GameFlowService(Journal journal, SchemeService scheme, ContainerScope scope) : IInitializable
    {
        public void Initialize()
        {
            journal.Lines.Add(scheme.Ready ? "flow after scheme" : "flow BEFORE scheme");
            // Resolving the camera here does not initialise it early: in the first test "camera"
            // still lands after "scheme".
            scope.Resolve<CameraService>();
        }
    }

    public sealed class CameraService(Journal journal) : IInitializable, ITickable
    {
        public int Ticks;
        public void Initialize() => journal.Lines.Add("camera");
        public void Tick() => Ticks++;
    }

    public sealed class RecordsService : IInitializable
    {
        public bool Initialized;
        public void Initialize() => Initialized = true;
    }

    [Fact]
    public void InitialiseHooksRunOnceInBindingOrderAfterAllBindings()
    {
        var host = new HeadlessHost();
        var journal = new Journal();
        using var scope = ContainerScope.Create(host.Runtime.Scenes.CreateScene("GameScene"), new ActionInstaller(b =>
        {
            b.BindInstance(journal);
            b.Bind<CrystalService>().AsSingle().WithHooks();
            // The scheme is injected into the flow although it is bound later, so it exists but
            // has not run Initialize when the flow does, and Ready is still false.
            b.Bind<GameFlowService>().AsSingle().WithHooks();
            b.Bind<RecordsService>().AsSingle(); // single without hooks: never initialised by the scope
        }), new ActionInstaller(b =>
        {
            // A second installer: binding order continues across installers.
            b.Bind<SchemeService>().WithHooks().AsSingle();
            b.Bind<CameraService>().AsSingle().WithHooks();
        }));

        Assert.Equal(new[] { "crystals", "flow BEFORE scheme", "scheme", "camera" }, journal.Lines);
        host.Step(3);
        // Three frames add no line, so stepping does not repeat Initialize.
        Assert.Equal(4, journal.Lines.Count);
        Assert.False(scope.Resolve<RecordsService>().Initialized);
    }

    [Fact]
    public void SchemeBoundBeforeFlowIsReadyWhenFlowInitialises()
    {
        var host = new HeadlessHost();
        var journal = new Journal();
        using var scope = ContainerScope.Create(host.Runtime.Scenes.CreateScene("GameScene"), new ActionInstaller(b =>
        {
            b.BindInstance(journal);
            b.Bind<SchemeService>().AsSingle().WithHooks();
            b.Bind<GameFlowService>().AsSingle().WithHooks();
            b.Bind<CameraService>().AsSingle().WithHooks();
        }));
        // Binding the scheme ahead of the flow is what changes the flow's line; needing it in the
        // constructor does not reorder the hooks.
        Assert.Equal(new[] { "scheme", "flow after scheme", "camera" }, journal.Lines);
    }

    [Fact]
    public void TicksRunEveryFrameAndStopWhenTheScopeIsDisposed()
    {
        var host = new HeadlessHost();
        var project = ContainerScope.Create(host.Runtime.Scenes.CreateScene("Project"), new ActionInstaller(b => b.BindInstance(new Journal())));
        // The child scope binds no Journal of its own; the camera's constructor gets the one bound
        // in the project scope.
        var game = project.CreateChild(host.Runtime.Scenes.CreateScene("GameScene"), new ActionInstaller(b =>
            b.Bind<CameraService>().AsSingle().WithHooks()));
        var camera = game.Resolve<CameraService>();

        host.Step(5);
        Assert.Equal(5, camera.Ticks);

        project.Dispose(); // takes the game scope down with it
        Assert.True(game.IsDisposed);
        // Five more frames leave the count at 5, not 10, so disposal has taken the camera out of
        // the frame.
        host.Step(5);
        Assert.Equal(5, camera.Ticks);
    }
}
