/*
 * Covers the ways a scope makes objects on demand: from a pool, a template, a new object or a
 * method. The nested components record what was injected, when they woke and how often they were
 * taken or returned, and the tests read those records. For pooled cells, injection comes once,
 * when the element is made; each Create then calls OnSpawned with the creation arguments, and
 * Dispose hands the cell back through the pool it remembered. PooledWorld builds the common scope,
 * which the calling test must dispose.
 */
using System.Numerics;
using ChainFall.Engine.Container;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Core;
using ChainFall.Engine.Scenes;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.Tests.Container;

public class FactoryAndPoolTests
{
    public sealed class CrystalService { }
    public sealed record SerializedCell(Vector2 Coords);

    /// <summary>A pooled domino in miniature: remembers its pool, places itself when taken.</summary>
    public sealed class Cell : Component, IPoolable<SerializedCell, Transform>
    {
        public sealed class Factory : Factory<SerializedCell, Transform, Cell> { }

        /// <summary>
        /// Shared by all cells in the process and raised on each injection, so a test that reads it
        /// has to set it to 0 first.
        /// </summary>
        public static int Made;
        public CrystalService? Crystals;
        public IObjectPool? Pool;
        public int Spawned, Despawned;
        /// <summary>
        /// Starts as true so that a later false proves two things: Init ran, and it ran before the
        /// component woke.
        /// </summary>
        public bool WasAwakeWhenInjected = true;
        /// <summary>
        /// Holds the position at the first wake only, because of the ??= in OnEnable; later wakes
        /// of a reused cell leave it alone.
        /// </summary>
        public Vector3? WokeAt;

        // What a body entering the physics world would see: where the element stands when it wakes.
        protected internal override void OnEnable() => WokeAt ??= Transform.Position;

        [Inject]
        private void Init(CrystalService crystals)
        {
            Crystals = crystals;
            WasAwakeWhenInjected = IsAwake;
            Made++;
        }

        /// <summary>
        /// The parent is set before the local position, so the coordinates count from root. The
        /// two-dimensional Y becomes Z: coords (1, 2) under a root at (-25, 0, 0) put the cell at
        /// (-24, 0, 2).
        /// </summary>
        public void OnSpawned(SerializedCell data, Transform root, IObjectPool pool)
        {
            Pool = pool;
            Spawned++;
            Transform.SetParent(root, true);
            Transform.LocalPosition = new Vector3(data.Coords.X, 0, data.Coords.Y);
        }

        public void OnDespawned() { Pool = null; Despawned++; }

        /// <summary>
        /// Valid only while the cell is taken: OnDespawned clears Pool, so a second Dispose would
        /// fail on the null before reaching the pool's own check.
        /// </summary>
        public void Dispose() => Pool!.Despawn(this);
    }

    public sealed class Ball : Component
    {
        public sealed class Factory : Factory<Ball> { }
        public CrystalService? Crystals;
        [Inject]
        private void Init(CrystalService crystals) => Crystals = crystals;
    }

    public sealed class Crystal : Component
    {
        /// <summary>
        /// Creation offers a Color that Init has no parameter for, which shows that an unused
        /// argument does not stop creation.
        /// </summary>
        public sealed class Factory : Factory<Vector3, Color, Transform, Crystal> { }
        public CrystalService? Service;
        public Vector3 Placed;
        public Transform? Root;
        // Creation arguments meet Init parameters of their type; the rest comes from the scope.
        [Inject]
        private void Init(Vector3 position, Transform root, CrystalService service)
        {
            Placed = position;
            Root = root;
            Service = service;
        }
    }

    /// <summary>
    /// Takes another factory as its dependency, so the tests can check that a component made by one
    /// factory is given the scope's pooled one.
    /// </summary>
    public sealed class Grid : Component
    {
        public sealed class Factory : Factory<Grid> { }
        public Cell.Factory? Cells;
        [Inject]
        private void Init(Cell.Factory cells) => Cells = cells;
    }

    private static readonly Template<Cell> CellTemplate = new("Cell", go => go.AddComponent<Cell>());

    /// <summary>
    /// The pool's starting size is the only thing that varies between tests. The caller owns the
    /// returned scope and disposes it, which also removes the pool's idle elements.
    /// </summary>
    private static (HeadlessHost host, ContainerScope scope) PooledWorld(int initialSize)
    {
        var host = new HeadlessHost();
        var scope = ContainerScope.Create(host.Runtime.Scenes.CreateScene("GameScene"), new ActionInstaller(b =>
        {
            b.Bind<CrystalService>().AsSingle();
            b.BindFactory<Cell, Cell.Factory>().FromPool(CellTemplate, initialSize: initialSize, parentName: "CellsPool");
            b.BindFactory<Grid, Grid.Factory>().FromNewComponentOnNewObject();
        }));
        return (host, scope);
    }

    [Fact]
    public void TheFirstTenInUseComeFromThePoolsSetUpAndTheEleventhIsNew()
    {
        var (_, scope) = PooledWorld(initialSize: 10);
        // Hands the scope to a using variable so that it is disposed at the end of the test, even
        // when an assertion fails.
        using var _ = scope;
        var factory = scope.Resolve<Cell.Factory>();
        var pool = factory.Pool!;
        Assert.Equal(10, pool.NumTotal);
        Assert.Equal(10, pool.NumInactive);

        // Taken before the first Create, while all ten elements still sit under the pool object.
        // Idle elements are inactive, so without includeInactive the set would miss them.
        var prepared = new HashSet<Cell>(pool.ParentObject.GetComponentsInChildren<Cell>(includeInactive: true));
        var stage = new GameObject("Stage", null, scope.Scene).Transform;
        var inUse = new List<Cell>();
        for (int i = 0; i < 10; i++) inUse.Add(factory.Create(new SerializedCell(new Vector2(i, 0)), stage));

        Assert.All(inUse, c => Assert.Contains(c, prepared));
        Assert.Equal(10, pool.NumTotal);
        Assert.Equal(0, pool.NumInactive);

        // With none idle the pool has to grow: the total goes from 10 to 11 and the new cell is
        // not in the prepared set.
        var eleventh = factory.Create(new SerializedCell(Vector2.Zero), stage);
        Assert.DoesNotContain(eleventh, prepared);
        Assert.Equal(11, pool.NumTotal);
        Assert.NotNull(eleventh.Crystals);
        // An element made by growth must follow the same order as the prepared ones: injected
        // first, awake afterwards.
        Assert.False(eleventh.WasAwakeWhenInjected);

        Assert.All(inUse, c =>
        {
            Assert.True(c.GameObject.ActiveInHierarchy);
            Assert.Same(stage, c.Transform.Parent);
            Assert.Same(pool, c.Pool);
            // A count of 1 shows that setting up the pool did not call OnSpawned; only Create did.
            Assert.Equal(1, c.Spawned);
        });
        // The fourth cell was made with i = 3, so this ties each cell to its own creation
        // arguments.
        Assert.Equal(new Vector3(3, 0, 0), inUse[3].Transform.LocalPosition);
    }

    [Fact]
    public void ReturnedElementsAreToldAndWaitInactiveUnderThePoolObjectToBeTakenAgain()
    {
        var (host, scope) = PooledWorld(initialSize: 2);
        using var _ = scope;
        var factory = scope.Resolve<Cell.Factory>();
        var stage = new GameObject("Stage", null, scope.Scene).Transform;
        var cell = factory.Create(new SerializedCell(Vector2.One), stage);
        host.Step();

        // The cell returns itself: Dispose calls the pool's Despawn, which calls OnDespawned,
        // raising the count and clearing Pool.
        cell.Dispose();
        Assert.Equal(1, cell.Despawned);
        Assert.Null(cell.Pool);
        Assert.False(cell.GameObject.ActiveSelf);
        Assert.Equal("CellsPool", cell.Transform.Parent!.GameObject.Name);
        Assert.Same(factory.Pool!.ParentObject.Transform, cell.Transform.Parent);
        Assert.Equal(0, factory.Pool.NumActive);

        var again = factory.Create(new SerializedCell(Vector2.Zero), stage);
        // Two elements are idle at this point, and the one returned last is expected back. Spawned
        // then reads 2 while the pool's total stays at 2.
        Assert.Same(cell, again);
        Assert.Equal(2, again.Spawned);
        Assert.Equal(2, factory.Pool.NumTotal);

        again.Dispose();
        // Goes to the pool directly, because the cell's own Dispose no longer has a pool to call
        // after the return above.
        var e = Assert.Throws<InvalidOperationException>(() => factory.Pool.Despawn(again));
        Assert.Contains("twice", e.Message);
    }

    [Fact]
    public void ATakenElementIsInItsPlaceWhenItWakesAndOneDestroyedWhileInUseIsDropped()
    {
        var (host, scope) = PooledWorld(initialSize: 1);
        using var _ = scope;
        var factory = scope.Resolve<Cell.Factory>();
        var stage = new GameObject("Stage", null, scope.Scene);
        stage.Transform.Position = new Vector3(-25, 0, 0);
        // The pool starts with one element, so the first cell is a prepared one and the second is
        // made by growth; both routes must place the cell before it wakes.
        var first = factory.Create(new SerializedCell(new Vector2(1, 2)), stage.Transform);
        var grown = factory.Create(new SerializedCell(new Vector2(3, 4)), stage.Transform);
        // The stage stands at x = -25, so -25 + 1 = -24, and the coordinate 2 lands on Z. Waking
        // before placement would have recorded another position.
        Assert.Equal(new Vector3(-24, 0, 2), first.WokeAt);
        Assert.Equal(new Vector3(-22, 0, 4), grown.WokeAt);
        Assert.True(grown.GameObject.ActiveInHierarchy);

        GameObject.DestroyImmediate(first.GameObject);
        // Of the two cells in use, the destroyed one leaves both counts, so only the grown one
        // remains.
        Assert.Equal(1, factory.Pool!.NumActive);
        Assert.Equal(1, factory.Pool.NumTotal);
        // Destruction did not go through OnDespawned, so Pool is still set and this call reaches
        // Despawn, which must ignore the destroyed cell and leave the count at 1.
        first.Dispose(); // the stage hands back what it held: nothing to keep, nothing thrown
        Assert.Equal(1, factory.Pool.NumActive);

        // Taken under a stage that is switched off, it waits asleep until the stage is switched on.
        stage.SetActive(false);
        grown.Dispose();
        // Takes the cell that was returned just above, this time under an inactive parent.
        var asleep = factory.Create(new SerializedCell(Vector2.Zero), stage.Transform);
        Assert.False(asleep.GameObject.ActiveInHierarchy);
        stage.SetActive(true);
        Assert.True(asleep.GameObject.ActiveInHierarchy);
        host.Step();
    }

    [Fact]
    public void PoolsAreSetUpWhenTheScopeIsBuiltAndTheirIdleElementsGoWithIt()
    {
        // Cells made by earlier tests have already raised the static count, so it is cleared
        // before the scope is built.
        Cell.Made = 0;
        var (_, scope) = PooledWorld(initialSize: 3);
        // No factory has been resolved or called yet, so these three injections can only come from
        // building the scope.
        Assert.Equal(3, Cell.Made);
        // The pool object itself is active; the idle cells wait as its inactive children.
        var poolObject = scope.Scene.FindRoot("CellsPool")!;
        Assert.True(poolObject.ActiveSelf);
        Assert.Equal(3, poolObject.Transform.ChildCount);
        scope.Dispose();
        Assert.True(poolObject.IsDestroyed);
    }

    [Fact]
    public void ANewObjectFactoryInjectsTheNewComponentAndItsPooledFactory()
    {
        var (_, scope) = PooledWorld(initialSize: 1);
        using var _ = scope;
        var grids = scope.Resolve<Grid.Factory>();
        var a = grids.Create();
        var b = grids.Create();
        Assert.NotSame(a, b);
        Assert.Equal("Grid", a.GameObject.Name);
        Assert.Equal(Vector3.Zero, a.Transform.Position);
        Assert.Null(a.Transform.Parent);
        // The grid must get the same factory instance the scope hands out, and so share its pool,
        // not a second factory with a pool of its own.
        Assert.Same(scope.Resolve<Cell.Factory>(), a.Cells);
    }

    [Fact]
    public void ATemplateFactoryInjectsEachNewInstanceAndOffersTheCreationArguments()
    {
        var host = new HeadlessHost();
        var ballTemplate = new Template("Ball", go => go.AddComponent<Ball>());
        var crystalTemplate = new Template("Crystal", go => go.AddComponent<Crystal>());
        using var scope = ContainerScope.Create(host.Runtime.Scenes.CreateScene("Authoring"), new ActionInstaller(b =>
        {
            b.Bind<CrystalService>().AsSingle();
            b.BindFactory<Ball, Ball.Factory>().FromTemplate(ballTemplate);
            b.BindFactory<Crystal, Crystal.Factory>().FromTemplate(crystalTemplate);
        }));

        var ball = scope.Resolve<Ball.Factory>().Create();
        Assert.Equal("Ball(Clone)", ball.GameObject.Name);
        Assert.NotNull(ball.Crystals);
        // A template factory keeps nothing for reuse: each Create gives a new ball.
        Assert.NotSame(ball, scope.Resolve<Ball.Factory>().Create());

        var root = new GameObject("Stage", null, scope.Scene).Transform;
        // Position and root reach Init by their types, while CrystalService comes from the scope.
        var crystal = scope.Resolve<Crystal.Factory>().Create(new Vector3(1, 2, 3), Color.Yellow, root);
        Assert.Equal(new Vector3(1, 2, 3), crystal.Placed);
        Assert.Same(root, crystal.Root);
        Assert.Same(scope.Resolve<CrystalService>(), crystal.Service);
    }

    [Fact]
    public void AMethodFactoryIsCalledWithTheScopeAndTheArguments()
    {
        var host = new HeadlessHost();
        var made = new List<SerializedCell>();
        using var scope = ContainerScope.Create(host.Runtime.Scenes.CreateScene("Authoring"), new ActionInstaller(b =>
        {
            // The method gets the scope first, then the creation arguments in the order the
            // factory declares them.
            b.BindFactory<Cell, Cell.Factory>().FromMethod<SerializedCell, Transform>((s, data, root) =>
            {
                made.Add(data);
                return new GameObject("Manual", root).AddComponent<Cell>();
            });
        }));
        var root = new GameObject("Stage", null, scope.Scene).Transform;
        var data = new SerializedCell(Vector2.One);
        var cell = scope.Resolve<Cell.Factory>().Create(data, root);
        Assert.Same(root, cell.Transform.Parent);
        // SerializedCell is a record, so this compares by value; it also proves that the method
        // ran exactly once.
        Assert.Equal(new[] { data }, made);
        // The factory takes a SerializedCell and a Transform, so a method taking an int does not
        // match and the build is refused. The lambda's null is never returned, since nothing calls
        // Create.
        Assert.Throws<ContainerException>(() => new Binder_(b => b.BindFactory<Cell, Cell.Factory>().FromMethod<int>((_, _) => null!)).Build(host));
    }

    [Fact]
    public void AFactoryNotMadeByAScopeSaysSo()
    {
        // Made with new and not resolved from a scope, so it has nothing to create with; the
        // message must name the factory type.
        var e = Assert.Throws<InvalidOperationException>(() => new Ball.Factory().Create());
        Assert.Contains("Ball.Factory", e.Message);
    }

    /// <summary>
    /// Mismatched on purpose: its factory passes a Vector3, while its OnSpawned expects a
    /// Transform.
    /// </summary>
    public sealed class Misfit : Component, IPoolable<Transform>
    {
        public sealed class Factory : Factory<Vector3, Misfit> { }
        public void OnSpawned(Transform root, IObjectPool pool) { }
        public void OnDespawned() { }
    }

    [Fact]
    public void APoolWhoseElementCannotBeToldWithTheFactorysArgumentsIsRefused()
    {
        var host = new HeadlessHost();
        var template = new Template("Misfit", go => go.AddComponent<Misfit>());
        var e = Assert.Throws<ContainerException>(() =>
            new Binder_(b => b.BindFactory<Misfit, Misfit.Factory>().FromPool(template, 1, "MisfitPool")).Build(host));
        // The message must name the interface the element would need for this factory's arguments,
        // not the one it has.
        Assert.Contains("IPoolable<Vector3>", e.Message);
    }

    /// <summary>
    /// Holds the bindings until Build is called, so a test can run the whole set-up inside
    /// Assert.Throws and catch a refusal.
    /// </summary>
    private sealed class Binder_(Action<Binder> install)
    {
        public ContainerScope Build(HeadlessHost host) => ContainerScope.Create(host.Runtime.Scenes.CreateScene("X"), new ActionInstaller(install));
    }
}
