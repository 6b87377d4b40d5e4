namespace ChainFall.Engine.Container;

/// <summary>Told when a pool takes the element back, before it is deactivated.</summary>
public interface IDespawnable
{
    void OnDespawned();
}

/// <summary>
/// An element of a pool without creation arguments, told when it is taken and returned. OnSpawned runs
/// while the element is still inactive (the first time, before its Awake), so it can put itself in place
/// before it wakes; the pool activates it right after.
/// </summary>
public interface IPoolable : IDespawnable
{
    /// <summary>Taken from <paramref name="pool"/>, still inactive; hand it back with <see cref="IObjectPool.Despawn"/>.</summary>
    void OnSpawned(IObjectPool pool);
}

/// <summary>An element of a pool whose factory takes one argument; told as <see cref="IPoolable"/> is, still inactive.</summary>
public interface IPoolable<in TParam1> : IDespawnable
{
    void OnSpawned(TParam1 param1, IObjectPool pool);
}

/// <summary>An element of a pool whose factory takes two arguments; told as <see cref="IPoolable"/> is, still inactive.</summary>
public interface IPoolable<in TParam1, in TParam2> : IDespawnable
{
    void OnSpawned(TParam1 param1, TParam2 param2, IObjectPool pool);
}

/// <summary>An element of a pool whose factory takes three arguments; told as <see cref="IPoolable"/> is, still inactive.</summary>
public interface IPoolable<in TParam1, in TParam2, in TParam3> : IDespawnable
{
    void OnSpawned(TParam1 param1, TParam2 param2, TParam3 param3, IObjectPool pool);
}
