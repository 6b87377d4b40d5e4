using Autofac;
using ChainFall.Engine.Core;
using ChainFall.Engine.Scenes;

namespace ChainFall.Engine.Container;

/// <summary>
/// A dependency-injection container for one scene, on an Autofac lifetime scope. Scopes nest
/// (project → game scene → UI scene): a scope resolves what it does not bind from its parents, and its
/// own bindings win. Building a scope runs its installers, injects every component of its scene
/// through Init, sets up its pools, then runs the initialise hooks in binding order and hooks the
/// tick hooks into the frame. Disposing it unhooks the ticks, disposes what it made and destroys the
/// scene objects it created. Main thread only.
/// </summary>
public sealed partial class ContainerScope : IDisposable
{
    private readonly IContainer? _emptyRoot;
    private readonly ILifetimeScope _lifetime;
    private readonly HashSet<Type> _bound = new();
    private readonly HashSet<Type> _boundToNoInstance = new();
    private readonly List<ContainerScope> _children = new();
    private readonly List<GameObject> _ownedObjects = new();
    private readonly List<IOwnedPool> _pools = new();
    private readonly List<ITickable> _tickables = new();
    private readonly List<Component> _sceneComponents = new();
    private IDisposable? _tickHook;
    private GameObject? _staging;

    private ContainerScope(ContainerScope? parent, string name, Scene scene, IReadOnlyList<IInstaller> installers)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Parent = parent;
        Name = name;
        Scene = scene;
        Runtime = scene.Runtime;
        OwnsScene = true;
        for (var p = parent; p is not null; p = p.Parent) if (p.Scene == scene) OwnsScene = false;

        // Taken before anything is made, so that what the scope creates is injected once, when made.
        foreach (var root in scene.RootObjects) root.GetComponentsInChildren(_sceneComponents, includeInactive: true);

        var binder = new Binder(this);
        foreach (var installer in installers) installer.InstallBindings(binder);
        var bindings = binder.Bindings;
        foreach (var b in bindings) Prepare(b);

        void Register(ContainerBuilder cb)
        {
            cb.RegisterInstance(this).ExternallyOwned();
            foreach (var b in bindings) RegisterBinding(cb, b);
        }

        if (parent is null)
        {
            _emptyRoot = new ContainerBuilder().Build();
            _lifetime = _emptyRoot.BeginLifetimeScope(Register);
        }
        else
        {
            _lifetime = parent._lifetime.BeginLifetimeScope(Register);
            parent._children.Add(this);
        }

        try { Start(bindings); }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>A top-level scope (the project scope) for <paramref name="scene"/>, named after it.</summary>
    public static ContainerScope Create(Scene scene, params IInstaller[] installers) => new(null, scene.Name, scene, installers);

    /// <summary>A top-level scope with its own name.</summary>
    public static ContainerScope Create(string name, Scene scene, params IInstaller[] installers) => new(null, name, scene, installers);

    /// <summary>A nested scope for <paramref name="scene"/> that falls back on this one for what it does not bind.</summary>
    public ContainerScope CreateChild(Scene scene, params IInstaller[] installers) => CreateChild(scene.Name, scene, installers);

    public ContainerScope CreateChild(string name, Scene scene, params IInstaller[] installers)
    {
        ThrowIfDisposed();
        return new ContainerScope(this, name, scene, installers);
    }

    public string Name { get; }
    public ContainerScope? Parent { get; }
    public GameRuntime Runtime { get; }
    /// <summary>The scene whose components the scope injects and in which it creates objects.</summary>
    public Scene Scene { get; }
    public bool IsDisposed { get; private set; }

    /// <summary>False when a parent scope already serves the same scene (its components are injected once, by the parent).</summary>
    private bool OwnsScene { get; }

    private void Start(IReadOnlyList<Binding> bindings)
    {
        // Pools first: a scene component's Init may already ask for a pooled factory.
        foreach (var b in bindings)
            if (b.Source == BindingSource.Factory && b.Factory!.Kind == FactoryKind.Pool) b.Instance = MakeFactory(b);

        if (OwnsScene)
            foreach (var c in _sceneComponents)
                if (!c.IsDestroyed && Injector.HasInitMethods(c.GetType())) InjectTopLevel(c, null, null, null);
        _sceneComponents.Clear();

        var hooked = new List<object>();
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var b in bindings)
        {
            if (!b.WithHooks) continue;
            if (b.Source == BindingSource.SceneAll)
            {
                foreach (var f in b.Found) if (seen.Add(f)) hooked.Add(f);
            }
            else
            {
                var o = ResolveKeyed(b);
                if (seen.Add(o)) hooked.Add(o);
            }
        }

        SceneWake.Release(Scene);

        foreach (var o in hooked)
            if (o is IInitializable i) i.Initialize();
        foreach (var o in hooked)
            if (o is ITickable t) _tickables.Add(t);
        if (_tickables.Count > 0) _tickHook = Runtime.Hook(FramePhase.Update, RunTicks);
    }

    private void RunTicks()
    {
        // By index: a tick may dispose the scope, which empties the list. A tick that throws is logged
        // once and the other ticks still run.
        for (int i = 0; i < _tickables.Count; i++)
        {
            var tickable = _tickables[i];
            try { tickable.Tick(); }
            catch (Exception e) { Runtime.Faults.Report(tickable, "Tick", e); }
        }
    }

    /// <summary>Disposes child scopes first, then unhooks ticks, disposes owned objects and destroys the scene objects this scope made.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].Dispose();
        Parent?._children.Remove(this);
        _tickHook?.Dispose();
        _tickHook = null;
        _tickables.Clear();
        try
        {
            _lifetime.Dispose();
            _emptyRoot?.Dispose();
        }
        finally
        {
            foreach (var pool in _pools) pool.DestroyIdle();
            for (int i = _ownedObjects.Count - 1; i >= 0; i--) GameObject.DestroyImmediate(_ownedObjects[i]);
            GameObject.DestroyImmediate(_staging);
            _pools.Clear();
            _ownedObjects.Clear();
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(IsDisposed, this);

    /// <summary>"'UI' (inside 'GameScene', 'Project')".</summary>
    private string Chain()
    {
        var s = $"'{Name}'";
        if (Parent is null) return s;
        var parents = new List<string>();
        for (var p = Parent; p is not null; p = p.Parent) parents.Add($"'{p.Name}'");
        return $"{s} (inside {string.Join(", ", parents)})";
    }

    public override string ToString() => $"ContainerScope({Name})";
}

/// <summary>A pool that its scope destroys (with its idle elements) when the scope is disposed.</summary>
internal interface IOwnedPool
{
    void DestroyIdle();
}
