namespace ChainFall.Engine.Container;

/// <summary>
/// Completes one binding: what it is bound to (<see cref="To{TConcrete}"/>), where the object comes
/// from (From…), how often it is made (<see cref="AsSingle"/>, <see cref="AsTransient"/>) and whether
/// the scope calls its hooks (<see cref="WithHooks"/>). Calls may come in any order.
/// </summary>
public sealed class BindingBuilder<TContract> where TContract : class
{
    private readonly Binding _binding;

    internal BindingBuilder(Binding binding) => _binding = binding;

    /// <summary>Requests for the contract get a <typeparamref name="TConcrete"/>.</summary>
    public BindingBuilder<TContract> To<TConcrete>() where TConcrete : class, TContract
    {
        _binding.Concrete = typeof(TConcrete);
        return this;
    }

    /// <summary>One object per scope, made when first asked for and shared.</summary>
    public BindingBuilder<TContract> AsSingle()
    {
        _binding.Lifetime = Lifetime.Single;
        return this;
    }

    /// <summary>A new object for every request (the default).</summary>
    public BindingBuilder<TContract> AsTransient()
    {
        _binding.Lifetime = Lifetime.Transient;
        return this;
    }

    /// <summary>
    /// The scope makes the object when it is built and calls the hooks its class implements:
    /// <see cref="IInitializable.Initialize"/> once, <see cref="ITickable.Tick"/> every frame. Single bindings only.
    /// </summary>
    public BindingBuilder<TContract> WithHooks()
    {
        _binding.WithHooks = true;
        return this;
    }

    /// <summary>Always this ready instance; null binds the contract to no instance.</summary>
    public BindingBuilder<TContract> FromInstance(TContract? instance)
    {
        if (instance is null) return ToNoInstance();
        _binding.Source = BindingSource.Instance;
        _binding.Instance = instance;
        _binding.Concrete = instance.GetType();
        return this;
    }

    /// <summary>Bound to no instance: whoever asks for the contract through a constructor or Init receives null.</summary>
    public BindingBuilder<TContract> ToNoInstance()
    {
        _binding.Source = BindingSource.NoInstance;
        _binding.Instance = null;
        return this;
    }

    /// <summary>The component of the bound class in the scope's scene (inactive objects included); single.</summary>
    public BindingBuilder<TContract> FromScene()
    {
        _binding.Source = BindingSource.Scene;
        return this;
    }

    /// <summary>
    /// Every component of the bound class in the scope's scene (inactive ones included), each single and
    /// each also bound as its own class. Ask for <c>IReadOnlyList&lt;TContract&gt;</c> to get them all.
    /// </summary>
    public BindingBuilder<TContract> FromSceneAll()
    {
        _binding.Source = BindingSource.SceneAll;
        return this;
    }

    /// <summary>
    /// A new component of the bound class on a new scene object named <paramref name="objectName"/> at
    /// the root of the scope's scene; the object is destroyed with the scope.
    /// </summary>
    public BindingBuilder<TContract> FromNewComponentOnNewObject(string objectName)
    {
        if (string.IsNullOrEmpty(objectName)) throw new ArgumentException("the new scene object needs a name", nameof(objectName));
        _binding.Source = BindingSource.NewComponentOnNewObject;
        _binding.ObjectName = objectName;
        return this;
    }

    /// <summary>The object <paramref name="method"/> returns, given the scope that owns the binding.</summary>
    public BindingBuilder<TContract> FromMethod(Func<ContainerScope, TContract> method)
    {
        ArgumentNullException.ThrowIfNull(method);
        _binding.Source = BindingSource.Method;
        _binding.Method = method;
        return this;
    }
}
