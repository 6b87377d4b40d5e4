using ChainFall.Engine.Core;
using ChainFall.Engine.Scenes;

namespace ChainFall.Engine.Container;

/// <summary>
/// What an installer writes its bindings to. Each call starts one binding; the order of the calls is
/// the binding order in which the scope's initialise and tick hooks run.
/// </summary>
public sealed class Binder
{
    private readonly List<Binding> _bindings = new();

    internal Binder(ContainerScope scope) => Scope = scope;

    internal ContainerScope Scope { get; }
    internal IReadOnlyList<Binding> Bindings => _bindings;

    /// <summary>The runtime of the scope being built.</summary>
    public GameRuntime Runtime => Scope.Runtime;

    /// <summary>The scene of the scope being built: where FromScene looks and new objects are made.</summary>
    public Scene Scene => Scope.Scene;

    /// <summary>Starts a binding of <typeparamref name="T"/>; without further calls it makes a new T per request.</summary>
    public BindingBuilder<T> Bind<T>() where T : class => new(Add(typeof(T)));

    /// <summary>Binds a ready instance as <typeparamref name="T"/>; a null instance binds T to no instance.</summary>
    public BindingBuilder<T> BindInstance<T>(T? instance) where T : class => Bind<T>().FromInstance(instance);

    /// <summary>
    /// Binds the factory <typeparamref name="TFactory"/> (a class derived from one of the
    /// <c>Factory&lt;…&gt;</c> bases) that makes <typeparamref name="TValue"/>; choose how with From….
    /// </summary>
    public FactoryBindingBuilder<TValue, TFactory> BindFactory<TValue, TFactory>()
        where TValue : class
        where TFactory : FactoryBase, new()
    {
        var binding = Add(typeof(TFactory));
        binding.Source = BindingSource.Factory;
        binding.Lifetime = Lifetime.Single;
        binding.Factory = new FactorySetup(typeof(TValue));
        return new FactoryBindingBuilder<TValue, TFactory>(binding);
    }

    private Binding Add(Type contract)
    {
        var b = new Binding(_bindings.Count, contract);
        _bindings.Add(b);
        return b;
    }
}
