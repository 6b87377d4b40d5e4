using ChainFall.Engine.Core;
using ChainFall.Engine.Scenes;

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

    /// <summary>Elements taken and not yet returned; one destroyed while in use no longer counts.</summary>
    public int NumActive
    {
        get
        {
            _inUse.RemoveWhere(static e => ObjectOf(e).IsDestroyed);
            return _inUse.Count;
        }
    }

    /// <summary>Idle elements ready to be taken (one destroyed under the pool's object does not count).</summary>
    public int NumInactive
    {
        get
        {
            int n = 0;
            foreach (var e in _idle) if (!ObjectOf(e).IsDestroyed) n++;
            return n;
        }
    }

    public int NumTotal => NumActive + NumInactive;

    /// <summary>
    /// Takes an idle element, making one when none is left. It is still inactive: the caller tells it
    /// where it goes and then <see cref="Activate"/>s it, so that it wakes in its place (a body that woke
    /// under the pool's object would enter the physics world on the same spot as every other one).
    /// </summary>
    private protected TValue TakeIdle()
    {
        TValue element;
        do element = _idle.Count > 0 ? _idle.Pop() : MakeIdle();
        while (ObjectOf(element).IsDestroyed);
        _inUse.Add(element);
        return element;
    }

    private protected static TValue Activate(TValue element)
    {
        ObjectOf(element).SetActive(true);
        return element;
    }

    public void Despawn(TValue element)
    {
        ArgumentNullException.ThrowIfNull(element);
        var go = ObjectOf(element);
        // Destroyed with its stage while in use: dropped from the pool, nothing left to keep.
        if (go.IsDestroyed)
        {
            _inUse.Remove(element);
            return;
        }
        if (!_inUse.Remove(element))
            throw new InvalidOperationException(_idle.Contains(element)
                ? $"{element} was returned to pool '{ParentObject.Name}' twice"
                : $"{element} does not belong to pool '{ParentObject.Name}'");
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
        // Made asleep, so that nothing of it wakes before it is injected.
        var go = _template.InstantiateAsleep(ParentObject.Transform);
        var element = go.GetComponent<TValue>()
            ?? throw new ContainerException($"pool '{ParentObject.Name}': template '{_template.Name}' built no {TypeNames.Of(typeof(TValue))} on its root");
        _scope.InjectCreated(go, element, null, null);
        return element;
    }

    private static GameObject ObjectOf(TValue element) => ((Component)(object)element).GameObject;
}

/// <summary>A pool behind a factory without creation arguments.</summary>
public sealed class ObjectPool<TValue> : ObjectPoolBase<TValue> where TValue : class
{
    internal ObjectPool(ContainerScope scope, FactorySetup setup) : base(scope, setup) { }

    public TValue Spawn()
    {
        var e = TakeIdle();
        if (e is IPoolable p) p.OnSpawned(this);
        return Activate(e);
    }
}

/// <summary>A pool behind a factory with one creation argument.</summary>
public sealed class ObjectPool<TParam1, TValue> : ObjectPoolBase<TValue> where TValue : class
{
    internal ObjectPool(ContainerScope scope, FactorySetup setup) : base(scope, setup) { }

    public TValue Spawn(TParam1 param1)
    {
        var e = TakeIdle();
        if (e is IPoolable<TParam1> p) p.OnSpawned(param1, this);
        return Activate(e);
    }
}

/// <summary>A pool behind a factory with two creation arguments.</summary>
public sealed class ObjectPool<TParam1, TParam2, TValue> : ObjectPoolBase<TValue> where TValue : class
{
    internal ObjectPool(ContainerScope scope, FactorySetup setup) : base(scope, setup) { }

    public TValue Spawn(TParam1 param1, TParam2 param2)
    {
        var e = TakeIdle();
        if (e is IPoolable<TParam1, TParam2> p) p.OnSpawned(param1, param2, this);
        return Activate(e);
    }
}

/// <summary>A pool behind a factory with three creation arguments.</summary>
public sealed class ObjectPool<TParam1, TParam2, TParam3, TValue> : ObjectPoolBase<TValue> where TValue : class
{
    internal ObjectPool(ContainerScope scope, FactorySetup setup) : base(scope, setup) { }

    public TValue Spawn(TParam1 param1, TParam2 param2, TParam3 param3)
    {
        var e = TakeIdle();
        if (e is IPoolable<TParam1, TParam2, TParam3> p) p.OnSpawned(param1, param2, param3, this);
        return Activate(e);
    }
}
