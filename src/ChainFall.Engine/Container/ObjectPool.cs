namespace ChainFall.Engine.Container;

/// <summary>
/// The pool machinery shared by every arity: makes template instances injected and inactive under
/// the pool's scene object, hands them out active, and takes them back.
/// </summary>
public abstract class ObjectPoolBase<TValue> : IObjectPool<TValue>, IOwnedPool where TValue : class
{
    private readonly ContainerScope _scope;
    private readonly Template _template;
    private readonly Stack<TValue> _idle = new();
    private readonly HashSet<TValue> _inUse = new(ReferenceEqualityComparer.Instance);

    private protected ObjectPoolBase(ContainerScope scope, FactorySetup setup)
    {
        _scope = scope;
        _template = setup.Template!;
        ParentObject = new GameObject(setup.PoolName!, null, scope.Scene);
        for (int i = 0; i < setup.InitialSize; i++) _idle.Push(MakeIdle());
    }

    public GameObject ParentObject { get; }
    public int NumActive => _inUse.Count;
    public int NumInactive => _idle.Count;
    public int NumTotal => NumActive + NumInactive;

    /// <summary>Takes an idle element (making one when none is left) and activates it.</summary>
    private protected TValue TakeActive()
    {
        TValue element;
        do element = _idle.Count > 0 ? _idle.Pop() : MakeIdle();
        while (ObjectOf(element).IsDestroyed);
        _inUse.Add(element);
        ObjectOf(element).SetActive(true);
        return element;
    }

    public void Despawn(TValue element)
    {
        ArgumentNullException.ThrowIfNull(element);
        if (!_inUse.Remove(element))
            throw new InvalidOperationException(_idle.Contains(element)
                ? $"{element} was returned to pool '{ParentObject.Name}' twice"
                : $"{element} does not belong to pool '{ParentObject.Name}'");
        var go = ObjectOf(element);
        if (go.IsDestroyed) return; // destroyed with its stage: nothing left to keep
        if (element is IDespawnable told) told.OnDespawned();
        go.SetActive(false);
        if (ParentObject.IsDestroyed) { GameObject.Destroy(go); return; }
        go.Transform.SetParent(ParentObject.Transform, false);
        _idle.Push(element);
    }

    void IObjectPool.Despawn(object element)
    {
        if (element is not TValue typed)
            throw new InvalidOperationException($"{element} is not a {TypeNames.Of(typeof(TValue))} and does not belong to pool '{ParentObject.Name}'");
        Despawn(typed);
    }

    /// <summary>Destroys the pool's object and the idle elements under it; elements in use stay where they are.</summary>
    void IOwnedPool.DestroyIdle()
    {
        _idle.Clear();
        GameObject.DestroyImmediate(ParentObject);
    }

    private TValue MakeIdle()
    {
        if (ParentObject.IsDestroyed) throw new InvalidOperationException($"pool '{ParentObject.Name}' has been destroyed");
        // Made under the pool's object while it is off, so that nothing wakes before it is injected.
        bool wasActive = ParentObject.ActiveSelf;
        ParentObject.SetActive(false);
        try
        {
            var go = _template.Instantiate(ParentObject.Transform);
            var element = go.GetComponent<TValue>()
                ?? throw new ContainerException($"pool '{ParentObject.Name}': template '{_template.Name}' built no {TypeNames.Of(typeof(TValue))} on its root");
            _scope.InjectCreated(go, element, null, null);
            go.SetActive(false);
            return element;
        }
        finally { ParentObject.SetActive(wasActive); }
    }

    private static GameObject ObjectOf(TValue element) => ((Component)(object)element).GameObject;
}

/// <summary>A pool behind a factory without creation arguments.</summary>
public sealed class ObjectPool<TValue> : ObjectPoolBase<TValue> where TValue : class
{
    internal ObjectPool(ContainerScope scope, FactorySetup setup) : base(scope, setup) { }

    public TValue Spawn()
    {
        var e = TakeActive();
        if (e is IPoolable p) p.OnSpawned(this);
        return e;
    }
}

/// <summary>A pool behind a factory with one creation argument.</summary>
public sealed class ObjectPool<TParam1, TValue> : ObjectPoolBase<TValue> where TValue : class
{
    internal ObjectPool(ContainerScope scope, FactorySetup setup) : base(scope, setup) { }

    public TValue Spawn(TParam1 param1)
    {
        var e = TakeActive();
        if (e is IPoolable<TParam1> p) p.OnSpawned(param1, this);
        return e;
    }
}

/// <summary>A pool behind a factory with two creation arguments.</summary>
public sealed class ObjectPool<TParam1, TParam2, TValue> : ObjectPoolBase<TValue> where TValue : class
{
    internal ObjectPool(ContainerScope scope, FactorySetup setup) : base(scope, setup) { }

    public TValue Spawn(TParam1 param1, TParam2 param2)
    {
        var e = TakeActive();
        if (e is IPoolable<TParam1, TParam2> p) p.OnSpawned(param1, param2, this);
        return e;
    }
}

/// <summary>A pool behind a factory with three creation arguments.</summary>
public sealed class ObjectPool<TParam1, TParam2, TParam3, TValue> : ObjectPoolBase<TValue> where TValue : class
{
    internal ObjectPool(ContainerScope scope, FactorySetup setup) : base(scope, setup) { }

    public TValue Spawn(TParam1 param1, TParam2 param2, TParam3 param3)
    {
        var e = TakeActive();
        if (e is IPoolable<TParam1, TParam2, TParam3> p) p.OnSpawned(param1, param2, param3, this);
        return e;
    }
}
