namespace ChainFall.Engine.Container;

/// <summary>Where a binding takes its object from.</summary>
internal enum BindingSource
{
    Construct,
    Instance,
    NoInstance,
    Scene,
    SceneAll,
    NewComponentOnNewObject,
    Method,
    Factory,
}

/// <summary>One line of an installer's binding table, checked and turned into container registrations when the scope is built.</summary>
internal sealed class Binding
{
    public Binding(int index, Type contract)
    {
        Index = index;
        Contract = contract;
        Concrete = contract;
    }

    /// <summary>Position in binding order across the scope's installers; hooks run in this order.</summary>
    public int Index { get; }
    public Type Contract { get; }
    public Type Concrete { get; set; }
    public BindingSource Source { get; set; } = BindingSource.Construct;
    public Lifetime? Lifetime { get; set; }
    public bool WithHooks { get; set; }
    public object? Instance { get; set; }
    public string? ObjectName { get; set; }
    public Func<ContainerScope, object?>? Method { get; set; }
    public FactorySetup? Factory { get; set; }

    /// <summary>Components found in the scene when the scope was built (one for FromScene, any number for FromSceneAll).</summary>
    public List<object> Found { get; } = new();

    public string Describe() =>
        Contract == Concrete
            ? $"Bind<{TypeNames.Of(Contract)}>()"
            : $"Bind<{TypeNames.Of(Contract)}>().To<{TypeNames.Of(Concrete)}>()";
}
