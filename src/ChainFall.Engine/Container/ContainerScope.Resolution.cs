using System.Reflection;
using System.Runtime.ExceptionServices;
using Autofac;
using Autofac.Core;
using ChainFall.Engine.Core;
using ChainFall.Engine.Scenes;

namespace ChainFall.Engine.Container;

public sealed partial class ContainerScope
{
    /// <summary>The object bound to <typeparamref name="T"/> here or in a parent scope.</summary>
    /// <exception cref="ContainerException">T is not bound, or bound to no instance (use <see cref="TryResolve{T}"/>).</exception>
    public T Resolve<T>() where T : class => (T)Resolve(typeof(T));

    /// <inheritdoc cref="Resolve{T}"/>
    public object Resolve(Type type)
    {
        ThrowIfDisposed();
        if (IsBoundToNoInstance(type))
            throw new ContainerException($"{TypeNames.Of(type)} is bound to no instance in scope {Chain()}; TryResolve gives null for it");
        return ResolveTopLevel(type, "ContainerScope.Resolve", null)!;
    }

    /// <summary>The bound object, or null when <typeparamref name="T"/> is not bound or bound to no instance.</summary>
    public T? TryResolve<T>() where T : class => (T?)TryResolve(typeof(T));

    public object? TryResolve(Type type)
    {
        ThrowIfDisposed();
        if (IsBoundToNoInstance(type) || !_lifetime.IsRegistered(type)) return null;
        return ResolveTopLevel(type, "ContainerScope.TryResolve", null);
    }

    /// <summary>Whether <paramref name="type"/> is bound here or in a parent scope (to an object or to no instance).</summary>
    public bool IsBound(Type type) => IsBoundToNoInstance(type) || _lifetime.IsRegistered(type);

    /// <summary>Calls the Init methods of <paramref name="target"/> with their parameters resolved from this scope.</summary>
    public void Inject(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        ThrowIfDisposed();
        InjectTopLevel(target, null, null, null);
    }

    /// <summary>
    /// A new instance of <paramref name="template"/> under <paramref name="parent"/> (or at the root of
    /// the scope's scene), every component injected through Init before any of them wakes.
    /// </summary>
    public GameObject Instantiate(Template template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        ThrowIfDisposed();
        return InstantiateInjected(template, parent, null, null, null).go;
    }

    /// <summary>As <see cref="Instantiate(Template, Transform?)"/>, returning the template's component.</summary>
    public T Instantiate<T>(Template<T> template, Transform? parent = null) where T : class
    {
        ArgumentNullException.ThrowIfNull(template);
        ThrowIfDisposed();
        return (T)InstantiateInjected(template, parent, typeof(T), null, null).component!;
    }

    // ---- inside the container ----

    /// <summary>True when the nearest scope that binds <paramref name="type"/> binds it to no instance.</summary>
    internal bool IsBoundToNoInstance(Type type)
    {
        for (var s = this; s is not null; s = s.Parent)
        {
            if (s._boundToNoInstance.Contains(type)) return true;
            if (s._bound.Contains(type)) return false;
        }
        return false;
    }

    /// <summary>A parameter's value: null when bound to no instance, else resolved through <paramref name="ctx"/>.</summary>
    private object? ResolveDependency(Type type, string requester, string? parameter, IComponentContext ctx)
    {
        if (IsBoundToNoInstance(type)) return null;
        if (!ctx.IsRegistered(type))
        {
            string asks = parameter is null ? TypeNames.Of(type) : $"{TypeNames.Of(type)} (parameter '{parameter}')";
            throw new ContainerException($"Missing binding: {requester} asks for {asks}, which scope {Chain()} does not bind");
        }
        return ctx.Resolve(type);
    }

    private object? ResolveTopLevel(Type type, string requester, string? parameter)
    {
        try { return ResolveDependency(type, requester, parameter, _lifetime); }
        catch (DependencyResolutionException e) { throw Unwrap(e, type, requester); }
    }

    private void InjectTopLevel(object target, object?[]? args, Type[]? argTypes, IComponentContext? ctx)
    {
        if (ctx is not null) { CallInitMethods(target, ctx, args, argTypes); return; }
        try { CallInitMethods(target, _lifetime, args, argTypes); }
        catch (DependencyResolutionException e) { throw Unwrap(e, target.GetType(), $"{TypeNames.Of(target.GetType())}.Init"); }
    }

    /// <summary>
    /// Calls every Init method. Creation arguments go to parameters of their declared type, each used
    /// once, before anything is resolved.
    /// </summary>
    private void CallInitMethods(object target, IComponentContext ctx, object?[]? args, Type[]? argTypes)
    {
        var methods = Injector.InitMethods(target.GetType());
        if (methods.Length == 0) return;
        bool[]? used = args is null ? null : new bool[args.Length];
        string requester = target is Component c
            ? $"{TypeNames.Of(target.GetType())}.Init of {c}"
            : $"{TypeNames.Of(target.GetType())}.Init";
        foreach (var m in methods)
        {
            var ps = m.GetParameters();
            var values = new object?[ps.Length];
            for (int i = 0; i < ps.Length; i++)
            {
                if (TakeArgument(ps[i].ParameterType, args, argTypes, used, out var given)) values[i] = given;
                else values[i] = ResolveDependency(ps[i].ParameterType, requester, ps[i].Name, ctx);
            }
            m.Invoke(target, BindingFlags.DoNotWrapExceptions, null, values, null);
        }
    }

    private static bool TakeArgument(Type wanted, object?[]? args, Type[]? argTypes, bool[]? used, out object? value)
    {
        value = null;
        if (args is null || argTypes is null || used is null) return false;
        for (int i = 0; i < args.Length; i++)
        {
            if (used[i] || !wanted.IsAssignableFrom(argTypes[i])) continue;
            used[i] = true;
            value = args[i];
            return true;
        }
        return false;
    }

    /// <summary>Injects everything on a new object's tree; the creation arguments go to <paramref name="made"/> only.</summary>
    internal void InjectCreated(GameObject go, object? made, object?[]? args, Type[]? argTypes, IComponentContext? ctx = null)
    {
        var all = go.GetComponentsInChildren<Component>(includeInactive: true);
        foreach (var component in all)
        {
            if (!Injector.HasInitMethods(component.GetType())) continue;
            bool isMade = ReferenceEquals(component, made);
            InjectTopLevel(component, isMade ? args : null, isMade ? argTypes : null, ctx);
        }
    }

    /// <summary>Holds new objects while they are injected: inactive, so nothing under it wakes.</summary>
    private GameObject Staging()
    {
        if (_staging is null || _staging.IsDestroyed)
        {
            _staging = new GameObject("ContainerStaging", null, Scene);
            _staging.SetActive(false);
        }
        return _staging;
    }

    private (GameObject go, object? component) InstantiateInjected(Template template, Transform? parent, Type? componentType,
        object?[]? args, Type[]? argTypes)
    {
        var go = template.Instantiate(Staging().Transform);
        object? component = null;
        if (componentType is not null)
        {
            component = FindComponent(go, componentType);
            if (component is null)
            {
                GameObject.DestroyImmediate(go);
                throw new ContainerException($"template '{template.Name}' built no {TypeNames.Of(componentType)} on its root");
            }
        }
        InjectCreated(go, component, args, argTypes);
        go.Transform.SetParent(parent, false);
        return (go, component);
    }

    private (GameObject go, Component component) NewObjectWithComponent(Type type, string name, object?[]? args, Type[]? argTypes, IComponentContext? ctx)
    {
        var go = new GameObject(name, Staging().Transform);
        var component = go.AddComponent(type);
        InjectCreated(go, component, args, argTypes, ctx);
        go.Transform.SetParent(null, false);
        return (go, component);
    }

    private static object? FindComponent(GameObject go, Type type)
    {
        foreach (var c in go.Components)
            if (!c.IsDestroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    /// <summary>
    /// Autofac wraps whatever goes wrong while it makes an object in long messages. Our own message,
    /// or an exception from the game's code, is thrown as it is; anything else is shortened.
    /// </summary>
    private static Exception Unwrap(DependencyResolutionException e, Type type, string requester)
    {
        Exception? x = e;
        Exception innermost = e;
        while (x is not null)
        {
            if (x is ContainerException || x is not DependencyResolutionException) ExceptionDispatchInfo.Capture(x).Throw();
            innermost = x;
            x = x.InnerException;
        }
        string first = innermost.Message.Split('\n')[0].Trim();
        return new ContainerException($"Cannot make {TypeNames.Of(type)} for {requester}: {first}", e);
    }
}
