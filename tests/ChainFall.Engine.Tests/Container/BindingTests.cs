/*
 * Pins down how a container scope turns bindings into objects: lifetimes, constructor injection,
 * null bindings, parent and child scopes, and the errors for requests or bindings that cannot
 * work. Each test makes a scene on a headless host, installs bindings through a lambda, then
 * resolves from the scope and compares instances by reference. The small nested classes form the
 * dependency graphs: Grid needs FlowService, which needs LevelService and Settings. Failure tests
 * check parts of the message as well as the exception type.
 */
using ChainFall.Engine.Container;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Scenes;

namespace ChainFall.Engine.Tests.Container;

public class BindingTests
{
    public interface IPathFinder { }
    public sealed class PicturePathFinder : IPathFinder { }
    public sealed class LevelService { }
    public sealed class Settings { public int Value; }
    public sealed class FlowService(LevelService levels, Settings settings)
    {
        public LevelService Levels { get; } = levels;
        public Settings Settings { get; } = settings;
    }
    /// <summary>
    /// The nullable parameter lets this class be made when LevelService is bound to no instance, so
    /// a test can see the null arrive.
    /// </summary>
    public sealed class NeedsOptional(LevelService? levels) { public LevelService? Levels { get; } = levels; }
    public sealed class Grid(FlowService flow) { public FlowService Flow { get; } = flow; }
    /// <summary>
    /// Chicken and Egg each need the other in their constructors, so neither can be made first.
    /// </summary>
    public sealed class Chicken(Egg egg) { public Egg Egg { get; } = egg; }
    public sealed class Egg(Chicken chicken) { public Chicken Chicken { get; } = chicken; }

    /// <summary>
    /// The host is returned with the scene because the parent and child tests need a second scene
    /// from the same runtime.
    /// </summary>
    private static (HeadlessHost host, Scene scene) World(string name = "GameScene")
    {
        var host = new HeadlessHost();
        return (host, host.Runtime.Scenes.CreateScene(name));
    }

    private static ContainerScope Scope(Scene scene, Action<Binder> install) => ContainerScope.Create(scene, new ActionInstaller(install));

    [Fact]
    public void SingleGivesOneInstanceAndTransientANewOneEachRequest()
    {
        var (_, scene) = World();
        using var scope = Scope(scene, b =>
        {
            b.Bind<LevelService>().AsSingle();
            b.Bind<IPathFinder>().To<PicturePathFinder>().AsTransient();
        });
        Assert.Same(scope.Resolve<LevelService>(), scope.Resolve<LevelService>());
        var first = scope.Resolve<IPathFinder>();
        var second = scope.Resolve<IPathFinder>();
        Assert.IsType<PicturePathFinder>(first);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void ConstructorParametersAreResolvedAndReadyInstancesAreGivenAsTheyAre()
    {
        var (_, scene) = World();
        var settings = new Settings { Value = 7 };
        using var scope = Scope(scene, b =>
        {
            // FlowService is bound before the types its constructor needs: dependencies are looked
            // up on request, so the order of bindings does not matter here.
            b.Bind<FlowService>().AsSingle();
            b.Bind<LevelService>().AsSingle();
            b.BindInstance(settings);
        });
        var flow = scope.Resolve<FlowService>();
        Assert.Same(settings, flow.Settings);
        Assert.Same(scope.Resolve<LevelService>(), flow.Levels);
    }

    [Fact]
    public void AReadOnlyListBoundAsAnInstanceIsThatList()
    {
        // The level catalogue is handed over as a read-only list; the container's own list-of-all
        // bindings must not shadow it.
        var (_, scene) = World();
        IReadOnlyList<string> levels = new[] { "one", "two" };
        using var scope = Scope(scene, b => b.BindInstance(levels));
        Assert.Same(levels, scope.Resolve<IReadOnlyList<string>>());
    }

    [Fact]
    public void ATypeBoundToNoInstanceReachesConsumersAsNull()
    {
        var (_, scene) = World("Authoring");
        using var scope = Scope(scene, b =>
        {
            b.Bind<LevelService>().ToNoInstance();
            // The type argument has to be written out, since a bare null gives the compiler
            // nothing to infer it from.
            b.BindInstance<Settings>(null);
            b.Bind<NeedsOptional>().AsTransient();
        });
        // The same null binding shows three faces: a nullable constructor parameter receives null,
        // TryResolve returns null, and a direct Resolve throws an error naming the type.
        Assert.Null(scope.Resolve<NeedsOptional>().Levels);
        Assert.Null(scope.TryResolve<Settings>());
        var e = Assert.Throws<ContainerException>(() => scope.Resolve<LevelService>());
        Assert.Contains("LevelService", e.Message);
    }

    [Fact]
    public void AChildScopeResolvesFromItsParentAndItsOwnBindingsWin()
    {
        var (host, project) = World("Project");
        var game = host.Runtime.Scenes.CreateScene("GameScene");
        var parentSettings = new Settings { Value = 1 };
        var childSettings = new Settings { Value = 2 };
        using var root = Scope(project, b =>
        {
            b.Bind<LevelService>().AsSingle();
            b.BindInstance(parentSettings);
        });
        using var child = root.CreateChild(game, new ActionInstaller(b =>
        {
            b.BindInstance(childSettings);
            b.Bind<FlowService>().AsSingle();
        }));

        // LevelService is bound only in the parent, so both scopes must hand out the one instance;
        // a second copy made for the child would fail here.
        Assert.Same(root.Resolve<LevelService>(), child.Resolve<LevelService>());
        Assert.Same(childSettings, child.Resolve<Settings>());
        Assert.Same(parentSettings, root.Resolve<Settings>());
        // FlowService belongs to the child, so its Settings is the child's (Value 2) and not the
        // parent's (Value 1), while its LevelService still comes from the parent.
        Assert.Same(childSettings, child.Resolve<FlowService>().Settings);
        // Lookup goes from child to parent only: the root does not see what its child binds.
        Assert.Null(root.TryResolve<FlowService>());
    }

    [Fact]
    public void AParentSingleAskedForFirstThroughAChildIsMadeFromTheParentsBindings()
    {
        var (host, game) = World("GameScene");
        var gameSettings = new Settings { Value = 1 };
        using var root = Scope(game, b =>
        {
            b.Bind<FlowService>().AsSingle();
            b.Bind<LevelService>().AsSingle();
            b.BindInstance(gameSettings);
        });
        using var ui = root.CreateChild(host.Runtime.Scenes.CreateScene("UI"), new ActionInstaller(b => b.BindInstance(new Settings { Value = 2 })));
        // The first request comes through the UI scope, where Settings has Value 2, but the single
        // belongs to the root and must be built with the root's Value 1. Otherwise the shared
        // object would depend on which scope happened to ask first.
        var flow = ui.Resolve<FlowService>();
        Assert.Same(gameSettings, flow.Settings);
        Assert.Same(flow, root.Resolve<FlowService>());
    }

    [Fact]
    public void AChildCanBindAgainWhatItsParentBindsToNoInstance()
    {
        var (host, project) = World("Project");
        using var root = Scope(project, b => b.Bind<LevelService>().ToNoInstance());
        using var child = root.CreateChild(host.Runtime.Scenes.CreateScene("GameScene"), new ActionInstaller(b =>
        {
            b.Bind<LevelService>().AsSingle();
            b.Bind<NeedsOptional>().AsTransient();
        }));
        // The child's own LevelService binding overrides the parent's null one for objects made in
        // the child, and leaves the parent's answer null.
        Assert.NotNull(child.Resolve<NeedsOptional>().Levels);
        Assert.Null(root.TryResolve<LevelService>());
    }

    [Fact]
    public void AMissingBindingNamesTheTypeAskedForAndWhoAsked()
    {
        var (_, scene) = World();
        using var scope = Scope(scene, b =>
        {
            b.Bind<Grid>().AsTransient();
            b.Bind<FlowService>().AsSingle();
            b.Bind<LevelService>().AsSingle();
        });
        // Grid → FlowService → Settings (missing): the message names Settings and FlowService, however deep.
        var e = Assert.Throws<ContainerException>(() => scope.Resolve<Grid>());
        Assert.StartsWith("Missing binding:", e.Message);
        // The parameter name is part of the expected text, so renaming FlowService's settings
        // parameter breaks this test.
        Assert.Contains("asks for BindingTests.Settings (parameter 'settings')", e.Message);
        Assert.Contains("constructor of BindingTests.FlowService", e.Message);
        Assert.Contains("'GameScene'", e.Message);

        // A direct request has no asking constructor, so only the requested type is expected in
        // the message.
        var direct = Assert.Throws<ContainerException>(() => scope.Resolve<IPathFinder>());
        Assert.Contains("BindingTests.IPathFinder", direct.Message);
    }

    /// <summary>
    /// Stands for game code that fails on bad data. DependsOnFailing puts it one level down, so the
    /// exception has to pass through the making of two objects.
    /// </summary>
    public sealed class FailsInConstructor
    {
        public FailsInConstructor() => throw new FormatException("bad level file 'stage1.json'");
    }
    public sealed class DependsOnFailing(FailsInConstructor inner) { public FailsInConstructor Inner { get; } = inner; }

    [Fact]
    public void AnExceptionFromGameCodeWhileAnObjectIsMadeComesOutAsThrown()
    {
        var (_, scene) = World();
        using var scope = Scope(scene, b =>
        {
            b.Bind<FailsInConstructor>().AsSingle();
            b.Bind<DependsOnFailing>().AsSingle();
        });
        // Assert.Throws accepts the exact type only, so wrapping the FormatException in a
        // ContainerException or a reflection exception would fail the test.
        var e = Assert.Throws<FormatException>(() => scope.Resolve<DependsOnFailing>());
        Assert.Contains("stage1.json", e.Message);
    }

    [Fact]
    public void ACircularDependencyGivesAShortMessage()
    {
        var (_, scene) = World();
        using var scope = Scope(scene, b =>
        {
            b.Bind<Chicken>().AsSingle();
            b.Bind<Egg>().AsSingle();
        });
        var e = Assert.Throws<ContainerException>(() => scope.Resolve<Chicken>());
        Assert.Contains("Chicken", e.Message);
        // A single line is required, so a message that printed the dependency chain over several
        // lines would fail.
        Assert.DoesNotContain("\n", e.Message);
    }

    [Theory]
    [InlineData("abstract")]
    [InlineData("component")]
    [InlineData("contradiction")]
    [InlineData("hooks on transient")]
    public void BindingsThatCannotWorkFailWhenTheScopeIsBuilt(string fault)
    {
        var (_, scene) = World();
        // The default arm serves the "hooks on transient" case; a new InlineData name without its
        // own arm would silently run that case again.
        Action<Binder> install = fault switch
        {
            "abstract" => b => b.Bind<IPathFinder>().AsSingle(),
            "component" => b => b.Bind<SceneBindingTests.Panel>().AsSingle(),
            "contradiction" => b => { b.Bind<LevelService>().AsSingle(); b.Bind<LevelService>().ToNoInstance(); },
            _ => b => b.Bind<LevelService>().AsTransient().WithHooks(),
        };
        // Nothing is resolved here: making the scope must throw by itself, so a faulty binding
        // shows up at start and not at its first use.
        var e = Assert.Throws<ContainerException>(() => Scope(scene, install));
        // One pattern covers the four cases, each of which must name the type whose binding is at
        // fault.
        Assert.Matches("IPathFinder|Panel|LevelService", e.Message);
    }

    [Fact]
    public void ADisposedScopeRefusesRequests()
    {
        var (_, scene) = World();
        // Declared without using, because the test disposes the scope itself before the request
        // that must be refused.
        var scope = Scope(scene, b => b.Bind<LevelService>().AsSingle());
        scope.Dispose();
        Assert.Throws<ObjectDisposedException>(() => scope.Resolve<LevelService>());
    }
}
