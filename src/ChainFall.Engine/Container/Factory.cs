namespace ChainFall.Engine.Container;

/// <summary>
/// Base of every factory. Game code declares its factory as a class nested in the made class, derived
/// from one of the <c>Factory&lt;…&gt;</c> bases, and receives it by injection; the container decides
/// how <c>Create</c> makes the object (template, new object, method or pool).
/// </summary>
public abstract class FactoryBase
{
    private protected FactoryBase() { }

    /// <summary>The pool behind <c>Create</c>, or null when the factory makes new objects.</summary>
    public IObjectPool? Pool { get; private protected set; }

    internal abstract Type ValueType { get; }
    internal abstract Type[] ArgumentTypes { get; }

    /// <summary>Create builds from the creation arguments, in parameter order.</summary>
    internal abstract void UseBuilder(Func<object?[], object> build);

    /// <summary>Create calls <paramref name="method"/>; false when its parameters do not match the factory's.</summary>
    internal abstract bool UseMethod(Delegate method, ContainerScope scope);

    /// <summary>Create takes from a new pool set up from <paramref name="setup"/>.</summary>
    internal abstract IObjectPool UsePool(ContainerScope scope, FactorySetup setup);

    private protected InvalidOperationException NotMade() =>
        new($"{TypeNames.Of(GetType())} was not made by a container scope: bind it with BindFactory and receive it by injection");
}

/// <summary>A factory whose <see cref="Create"/> takes no arguments.</summary>
public abstract class Factory<TValue> : FactoryBase where TValue : class
{
    private Func<TValue>? _create;

    public TValue Create() => (_create ?? throw NotMade())();

    internal override Type ValueType => typeof(TValue);
    internal override Type[] ArgumentTypes => [];
    internal override void UseBuilder(Func<object?[], object> build) => _create = () => (TValue)build([]);

    internal override bool UseMethod(Delegate method, ContainerScope scope)
    {
        if (method is not Func<ContainerScope, TValue> f) return false;
        _create = () => f(scope);
        return true;
    }

    internal override IObjectPool UsePool(ContainerScope scope, FactorySetup setup)
    {
        var pool = new ObjectPool<TValue>(scope, setup);
        _create = pool.Spawn;
        Pool = pool;
        return pool;
    }
}

/// <summary>A factory whose <see cref="Create"/> takes one argument.</summary>
public abstract class Factory<TParam1, TValue> : FactoryBase where TValue : class
{
    private Func<TParam1, TValue>? _create;

    public TValue Create(TParam1 param1) => (_create ?? throw NotMade())(param1);

    internal override Type ValueType => typeof(TValue);
    internal override Type[] ArgumentTypes => [typeof(TParam1)];
    internal override void UseBuilder(Func<object?[], object> build) => _create = p1 => (TValue)build([p1]);

    internal override bool UseMethod(Delegate method, ContainerScope scope)
    {
        if (method is not Func<ContainerScope, TParam1, TValue> f) return false;
        _create = p1 => f(scope, p1);
        return true;
    }

    internal override IObjectPool UsePool(ContainerScope scope, FactorySetup setup)
    {
        var pool = new ObjectPool<TParam1, TValue>(scope, setup);
        _create = pool.Spawn;
        Pool = pool;
        return pool;
    }
}

/// <summary>A factory whose <see cref="Create"/> takes two arguments.</summary>
public abstract class Factory<TParam1, TParam2, TValue> : FactoryBase where TValue : class
{
    private Func<TParam1, TParam2, TValue>? _create;

    public TValue Create(TParam1 param1, TParam2 param2) => (_create ?? throw NotMade())(param1, param2);

    internal override Type ValueType => typeof(TValue);
    internal override Type[] ArgumentTypes => [typeof(TParam1), typeof(TParam2)];
    internal override void UseBuilder(Func<object?[], object> build) => _create = (p1, p2) => (TValue)build([p1, p2]);

    internal override bool UseMethod(Delegate method, ContainerScope scope)
    {
        if (method is not Func<ContainerScope, TParam1, TParam2, TValue> f) return false;
        _create = (p1, p2) => f(scope, p1, p2);
        return true;
    }

    internal override IObjectPool UsePool(ContainerScope scope, FactorySetup setup)
    {
        var pool = new ObjectPool<TParam1, TParam2, TValue>(scope, setup);
        _create = pool.Spawn;
        Pool = pool;
        return pool;
    }
}

/// <summary>A factory whose <see cref="Create"/> takes three arguments.</summary>
public abstract class Factory<TParam1, TParam2, TParam3, TValue> : FactoryBase where TValue : class
{
    private Func<TParam1, TParam2, TParam3, TValue>? _create;

    public TValue Create(TParam1 param1, TParam2 param2, TParam3 param3) => (_create ?? throw NotMade())(param1, param2, param3);

    internal override Type ValueType => typeof(TValue);
    internal override Type[] ArgumentTypes => [typeof(TParam1), typeof(TParam2), typeof(TParam3)];
    internal override void UseBuilder(Func<object?[], object> build) => _create = (p1, p2, p3) => (TValue)build([p1, p2, p3]);

    internal override bool UseMethod(Delegate method, ContainerScope scope)
    {
        if (method is not Func<ContainerScope, TParam1, TParam2, TParam3, TValue> f) return false;
        _create = (p1, p2, p3) => f(scope, p1, p2, p3);
        return true;
    }

    internal override IObjectPool UsePool(ContainerScope scope, FactorySetup setup)
    {
        var pool = new ObjectPool<TParam1, TParam2, TParam3, TValue>(scope, setup);
        _create = pool.Spawn;
        Pool = pool;
        return pool;
    }
}
