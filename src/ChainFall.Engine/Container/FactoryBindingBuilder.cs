using ChainFall.Engine.Core;
using ChainFall.Engine.Scenes;

namespace ChainFall.Engine.Container;

/// <summary>
/// Completes a factory binding by choosing what backs <c>Create</c>. Objects made from a template or
/// as a new component are injected through their Init methods before they wake; the creation
/// arguments are offered to the made component's Init parameters of the same type.
/// </summary>
public sealed class FactoryBindingBuilder<TValue, TFactory>
    where TValue : class
    where TFactory : FactoryBase, new()
{
    private readonly FactorySetup _setup;

    internal FactoryBindingBuilder(Binding binding)
    {
        _setup = binding.Factory!;
        var made = new TFactory().ValueType;
        if (made != typeof(TValue))
            throw new ContainerException($"BindFactory<{TypeNames.Of(typeof(TValue))}, {TypeNames.Of(typeof(TFactory))}>(): the factory makes {TypeNames.Of(made)}, not {TypeNames.Of(typeof(TValue))}");
    }

    /// <summary>Each call makes a new instance of <paramref name="template"/> and returns the <typeparamref name="TValue"/> on its root.</summary>
    public FactoryBindingBuilder<TValue, TFactory> FromTemplate(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        RequireComponent(nameof(FromTemplate));
        _setup.Kind = FactoryKind.Template;
        _setup.Template = template;
        return this;
    }

    /// <summary>Each call makes a new scene object (named <paramref name="objectName"/>, or after the class) at the world origin carrying a new <typeparamref name="TValue"/>.</summary>
    public FactoryBindingBuilder<TValue, TFactory> FromNewComponentOnNewObject(string? objectName = null)
    {
        RequireComponent(nameof(FromNewComponentOnNewObject));
        if (typeof(TValue).IsAbstract) throw new ContainerException($"{TypeNames.Of(typeof(TFactory))}: {TypeNames.Of(typeof(TValue))} is abstract and cannot be added to a new object");
        _setup.Kind = FactoryKind.NewObject;
        _setup.ObjectName = string.IsNullOrEmpty(objectName) ? typeof(TValue).Name : objectName;
        return this;
    }

    /// <summary>Each call returns what <paramref name="method"/> makes (for a factory without arguments).</summary>
    public FactoryBindingBuilder<TValue, TFactory> FromMethod(Func<ContainerScope, TValue> method) => UseMethod(method);

    /// <summary>Each call returns what <paramref name="method"/> makes from the one creation argument.</summary>
    public FactoryBindingBuilder<TValue, TFactory> FromMethod<TParam1>(Func<ContainerScope, TParam1, TValue> method) => UseMethod(method);

    /// <summary>Each call returns what <paramref name="method"/> makes from the two creation arguments.</summary>
    public FactoryBindingBuilder<TValue, TFactory> FromMethod<TParam1, TParam2>(Func<ContainerScope, TParam1, TParam2, TValue> method) => UseMethod(method);

    /// <summary>Each call returns what <paramref name="method"/> makes from the three creation arguments.</summary>
    public FactoryBindingBuilder<TValue, TFactory> FromMethod<TParam1, TParam2, TParam3>(Func<ContainerScope, TParam1, TParam2, TParam3, TValue> method) => UseMethod(method);

    /// <summary>
    /// Each call takes an element from a pool of <paramref name="template"/> instances. The pool makes
    /// <paramref name="initialSize"/> of them when the scope is built, one more whenever it runs empty,
    /// and keeps idle ones inactive under a new scene object named <paramref name="parentName"/>.
    /// </summary>
    public FactoryBindingBuilder<TValue, TFactory> FromPool(Template template, int initialSize, string parentName)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentOutOfRangeException.ThrowIfNegative(initialSize);
        if (string.IsNullOrEmpty(parentName)) throw new ArgumentException("the pool's scene object needs a name", nameof(parentName));
        RequireComponent(nameof(FromPool));
        _setup.Kind = FactoryKind.Pool;
        _setup.Template = template;
        _setup.InitialSize = initialSize;
        _setup.PoolName = parentName;
        return this;
    }

    private FactoryBindingBuilder<TValue, TFactory> UseMethod(Delegate method)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (!new TFactory().UseMethod(method, null!))
            throw new ContainerException($"{TypeNames.Of(typeof(TFactory))}.FromMethod: the method's parameters do not match the factory's Create arguments");
        _setup.Kind = FactoryKind.Method;
        _setup.Method = method;
        return this;
    }

    private void RequireComponent(string what)
    {
        if (!typeof(Component).IsAssignableFrom(typeof(TValue)))
            throw new ContainerException($"{TypeNames.Of(typeof(TFactory))}.{what}: {TypeNames.Of(typeof(TValue))} is not a component; use FromMethod");
    }
}
