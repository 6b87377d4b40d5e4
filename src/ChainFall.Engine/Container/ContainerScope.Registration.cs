/*
 * Turns an installer's bindings into Autofac registrations. Prepare has to run on a binding before
 * RegisterBinding, because it settles the lifetime, fills the list of found scene components and
 * rejects bindings that cannot work. RegisterBinding then registers each source as a delegate, so
 * Autofac calls back into Construct, NewComponentOnNewObject or MakeFactory when an object is
 * requested. The two sets of bound contracts catch contradictions across the whole scope, while
 * created scene objects and pools are recorded in lists the scope keeps.
 */
using System.Reflection;
using Autofac;
using Autofac.Builder;
using Autofac.Core;
using ChainFall.Engine.Core;
using ChainFall.Engine.Scenes;

namespace ChainFall.Engine.Container;

public sealed partial class ContainerScope
{
    /// <summary>Checks a binding as a whole and finds its scene components, before anything is registered.</summary>
    private void Prepare(Binding b)
    {
        string what = b.Describe();
        if (b.WithHooks && b.Lifetime == Lifetime.Transient)
            throw new ContainerException($"{what}: WithHooks needs a single binding, not AsTransient");
        // Only an explicit AsTransient conflicts with hooks. An unset lifetime passes the check
        // above and becomes Single here; left null, RegisterBinding would register it per request.
        if (b.WithHooks) b.Lifetime = Lifetime.Single;

        switch (b.Source)
        {
            case BindingSource.Construct:
                if (b.Concrete.IsAbstract || b.Concrete.IsInterface)
                    throw new ContainerException($"{what}: {TypeNames.Of(b.Concrete)} is abstract; bind it To<…> a concrete class, FromInstance or FromMethod");
                if (typeof(Component).IsAssignableFrom(b.Concrete))
                    throw new ContainerException($"{what}: {TypeNames.Of(b.Concrete)} is a component; bind it FromScene, FromSceneAll or FromNewComponentOnNewObject");
                Injector.ConstructorOf(b.Concrete); // fails now, naming the class, rather than at first use
                break;
            case BindingSource.NoInstance:
                if (b.WithHooks) throw new ContainerException($"{what}: a binding to no instance has no hooks to run");
                break;
            case BindingSource.Scene:
                // The first match in the order of _sceneComponents wins and further matches are
                // ignored. The inner break leaves only the loop, so the count check still runs.
                foreach (var c in _sceneComponents)
                    if (b.Concrete.IsInstanceOfType(c)) { b.Found.Add(c); break; }
                if (b.Found.Count == 0)
                    throw new ContainerException($"{what}.FromScene(): scene '{Scene.Name}' has no {TypeNames.Of(b.Concrete)} (inactive objects included)");
                break;
            case BindingSource.SceneAll:
                // Finding nothing is allowed here, unlike FromScene: the binding then adds no
                // registration, though its contract still counts as bound.
                foreach (var c in _sceneComponents)
                    if (b.Concrete.IsInstanceOfType(c)) b.Found.Add(c);
                break;
            case BindingSource.NewComponentOnNewObject:
                if (!typeof(Component).IsAssignableFrom(b.Concrete) || b.Concrete.IsAbstract)
                    throw new ContainerException($"{what}.FromNewComponentOnNewObject(): {TypeNames.Of(b.Concrete)} is not a concrete component");
                break;
            case BindingSource.Factory:
                if (b.Factory!.Kind == FactoryKind.Unset)
                    throw new ContainerException($"{what}: say how the factory makes {TypeNames.Of(b.Factory.ValueType)} (FromTemplate, FromNewComponentOnNewObject, FromMethod or FromPool)");
                if (b.Factory.Kind == FactoryKind.Pool) CheckPoolable(b);
                break;
        }

        if (b.Source == BindingSource.NoInstance)
        {
            // Each branch checks the other's set before adding to its own, so the clash is found
            // whichever of the two bindings comes first.
            if (_bound.Contains(b.Contract)) throw Contradiction(b);
            _boundToNoInstance.Add(b.Contract);
        }
        else
        {
            if (_boundToNoInstance.Contains(b.Contract)) throw Contradiction(b);
            _bound.Add(b.Contract);
            // FromSceneAll also registers each component under its own class, so those classes
            // count as bound too.
            foreach (var found in b.Found) _bound.Add(found.GetType());
        }
    }

    /// <summary>An element that wants to be told, but through an interface the factory's arguments do not fit, would never be told.</summary>
    private static void CheckPoolable(Binding b)
    {
        var element = b.Factory!.ValueType;
        if (!typeof(IDespawnable).IsAssignableFrom(element)) return;
        // This factory is a throwaway, made only to read its argument types; the one consumers
        // receive comes from MakeFactory.
        var args = ((FactoryBase)Activator.CreateInstance(b.Contract)!).ArgumentTypes;
        // The factory's arguments choose the interface: none needs IPoolable, and two, say int and
        // string, need IPoolable<int, string>. The last arm fits exactly three.
        var expected = args.Length switch
        {
            0 => typeof(IPoolable),
            1 => typeof(IPoolable<>).MakeGenericType(args),
            2 => typeof(IPoolable<,>).MakeGenericType(args),
            _ => typeof(IPoolable<,,>).MakeGenericType(args),
        };
        if (!expected.IsAssignableFrom(element))
            throw new ContainerException($"{b.Describe()}.FromPool(…): {TypeNames.Of(element)} is poolable but not {TypeNames.Of(expected)}, so the pool could not tell it when it is taken");
    }

    private ContainerException Contradiction(Binding b) =>
        new($"{TypeNames.Of(b.Contract)} is bound both to no instance and to an object in scope '{Name}'");

    private void RegisterBinding(ContainerBuilder cb, Binding b)
    {
        // An unset lifetime counts as per request. Ready instances, scene components and factories
        // ignore this flag and are always single.
        bool single = b.Lifetime == Lifetime.Single;
        switch (b.Source)
        {
            case BindingSource.Construct:
                // Singles are disposed with the scope; per-request objects belong to whoever asked.
                Add(cb, b, b.Concrete, (ctx, _) => Construct(b.Concrete, ctx), [b.Contract], single, owned: single);
                break;
            case BindingSource.Instance:
                AddReady(cb, b, b.Instance!, [b.Contract], keyed: true);
                break;
            case BindingSource.Scene:
                AddReady(cb, b, b.Found[0], [b.Contract], keyed: true);
                break;
            case BindingSource.SceneAll:
                foreach (var found in b.Found)
                    AddReady(cb, b, found, found.GetType() == b.Contract ? [b.Contract] : [b.Contract, found.GetType()], keyed: false);
                break;
            case BindingSource.NewComponentOnNewObject:
                Add(cb, b, b.Concrete, (ctx, _) => NewComponentOnNewObject(b, ctx), [b.Contract], single, owned: false);
                break;
            case BindingSource.Method:
                // The contract serves as the limit type because the class the method will return
                // is not known yet. A null result fails when the object is requested, not while
                // the scope is built.
                Add(cb, b, b.Contract, (_, _) => b.Method!(this) ?? throw new ContainerException($"{b.Describe()}.FromMethod(…) returned null"),
                    [b.Contract], single, owned: false);
                break;
            case BindingSource.Factory:
                Add(cb, b, b.Contract, (_, _) => b.Instance ?? MakeFactory(b), [b.Contract], single: true, owned: false);
                break;
            case BindingSource.NoInstance:
                break; // nothing to register: consumers receive null, see IsBoundToNoInstance
        }
    }

    private static void Add(ContainerBuilder cb, Binding b, Type limit, Func<IComponentContext, IEnumerable<Parameter>, object> make,
        Type[] services, bool single, bool owned)
    {
        // The binding object itself is the key, so ResolveKeyed reaches exactly this registration
        // even when several bindings share a contract.
        var rb = RegistrationBuilder.ForDelegate(limit, make).As(services).Keyed(b, b.Contract);
        if (single) rb.SingleInstance(); else rb.InstancePerDependency();
        // Autofac disposes what it makes unless told otherwise; this leaves disposal to someone
        // else.
        if (!owned) rb.ExternallyOwned();
        cb.RegisterComponent(RegistrationBuilder.CreateRegistration(rb));
    }

    private static void AddReady(ContainerBuilder cb, Binding b, object ready, Type[] services, bool keyed)
    {
        var rb = RegistrationBuilder.ForDelegate(ready.GetType(), (_, _) => ready).As(services).SingleInstance().ExternallyOwned();
        // The components of one FromSceneAll binding share that binding, so a key could not tell
        // them apart and they are registered without one.
        if (keyed) rb.Keyed(b, b.Contract);
        cb.RegisterComponent(RegistrationBuilder.CreateRegistration(rb));
    }

    /// <summary>
    /// Works only for bindings registered with a key; FromSceneAll and no-instance bindings have
    /// none and would fail here.
    /// </summary>
    private object ResolveKeyed(Binding b)
    {
        try { return _lifetime.ResolveKeyed(b, b.Contract); }
        catch (DependencyResolutionException e) { throw Unwrap(e, b.Contract, "the scope's hooks"); }
    }

    /// <summary>Calls the concrete class's constructor with its parameters resolved, then its Init methods.</summary>
    private static object Construct(Type concrete, IComponentContext ctx)
    {
        var scope = ctx.Resolve<ContainerScope>();
        var ctor = Injector.ConstructorOf(concrete);
        var ps = ctor.GetParameters();
        var args = new object?[ps.Length];
        string requester = $"the constructor of {TypeNames.Of(concrete)}";
        for (int i = 0; i < ps.Length; i++) args[i] = scope.ResolveDependency(ps[i].ParameterType, requester, ps[i].Name, ctx);
        // DoNotWrapExceptions lets an exception from the constructor surface as itself instead of
        // inside a TargetInvocationException.
        var made = ctor.Invoke(BindingFlags.DoNotWrapExceptions, null, args, null);
        scope.CallInitMethods(made, ctx, null, null);
        return made;
    }

    private object NewComponentOnNewObject(Binding b, IComponentContext ctx)
    {
        var (go, component) = NewObjectWithComponent(b.Concrete, b.ObjectName!, null, null, ctx);
        // Recorded so the object can be destroyed with the scope. A per-request binding adds
        // another entry on each request.
        _ownedObjects.Add(go);
        return component;
    }

    /// <summary>A factory wired to what its binding chose; pools are filled here.</summary>
    private FactoryBase MakeFactory(Binding b)
    {
        // Runs when the factory is first resolved, and once per binding since factories are
        // single. Prepare has already refused an unset kind, which would fall through this switch
        // and leave the factory unwired.
        var setup = b.Factory!;
        var factory = (FactoryBase)Activator.CreateInstance(b.Contract)!;
        var argTypes = factory.ArgumentTypes;
        switch (setup.Kind)
        {
            case FactoryKind.Template:
                factory.UseBuilder(args => InstantiateInjected(setup.Template!, null, setup.ValueType, args, argTypes).component!);
                break;
            case FactoryKind.NewObject:
                // The context is null because this runs when the factory is used, and an Autofac
                // context is not valid after the resolution it was handed to.
                factory.UseBuilder(args => NewObjectWithComponent(setup.ValueType, setup.ObjectName!, args, argTypes, null).component);
                break;
            case FactoryKind.Method:
                factory.UseMethod(setup.Method!, this);
                break;
            case FactoryKind.Pool:
                _pools.Add((IOwnedPool)factory.UsePool(this, setup));
                break;
        }
        return factory;
    }
}
