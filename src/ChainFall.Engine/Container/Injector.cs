using System.Collections.Concurrent;
using System.Reflection;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Container;

/// <summary>
/// Finds the injection methods of a type: instance methods named Init and marked <see cref="InjectAttribute"/>,
/// public or not, base classes first. A method marked but named otherwise, or an Init with parameters that
/// is not marked, is a mistake that would inject nothing: it throws with the class's name. An Init that
/// implements an interface belongs to that interface and is left alone, as is a parameterless Init.
/// </summary>
internal static class Injector
{
    public const string MethodName = "Init";

    private static readonly ConcurrentDictionary<Type, MethodInfo[]> InitMethodsByType = new();
    private static readonly ConcurrentDictionary<Type, ConstructorInfo> ConstructorByType = new();

    public static bool HasInitMethods(Type type) => InitMethods(type).Length > 0;

    /// <exception cref="ContainerException">The type has a misnamed or unmarked injection method.</exception>
    public static MethodInfo[] InitMethods(Type type) => InitMethodsByType.GetOrAdd(type, FindInitMethods);

    /// <summary>The public constructor with the most parameters; the one the container calls.</summary>
    public static ConstructorInfo ConstructorOf(Type type) => ConstructorByType.GetOrAdd(type, FindConstructor);

    private static MethodInfo[] FindInitMethods(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Component); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var found = new List<MethodInfo>();
        foreach (var t in chain)
        {
            HashSet<MethodInfo>? interfaceMethods = null;
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // An override is reached through its base definition, which dispatches to it.
                if (m.GetBaseDefinition() != m) continue;
                bool marked = m.IsDefined(typeof(InjectAttribute), inherit: true);
                bool named = m.Name == MethodName;
                if (marked && (!named || m.IsGenericMethodDefinition || m.GetParameters().Length == 0))
                    throw new ContainerException($"{TypeNames.Of(t)}.{m.Name} is marked [Inject], but the container injects only through non-generic methods named {MethodName} that take parameters");
                if (marked) { found.Add(m); continue; }
                if (!string.Equals(m.Name, MethodName, StringComparison.OrdinalIgnoreCase) || m.GetParameters().Length == 0) continue;
                interfaceMethods ??= InterfaceMethods(t);
                if (interfaceMethods.Contains(m)) continue;
                throw new ContainerException(named
                    ? $"{TypeNames.Of(t)}.{MethodName} takes parameters but is not marked [Inject]; mark it so that the container injects it"
                    : $"{TypeNames.Of(t)}.{m.Name} looks like an injection method but is not spelled {MethodName} and marked [Inject]");
            }
        }
        return found.ToArray();
    }

    private static HashSet<MethodInfo> InterfaceMethods(Type type)
    {
        var methods = new HashSet<MethodInfo>();
        if (type.IsInterface) return methods;
        foreach (var contract in type.GetInterfaces())
            foreach (var m in type.GetInterfaceMap(contract).TargetMethods)
                if (m.DeclaringType == type) methods.Add(m);
        return methods;
    }

    private static ConstructorInfo FindConstructor(Type type)
    {
        var ctors = type.GetConstructors(BindingFlags.Instance | BindingFlags.Public);
        if (ctors.Length == 0)
            throw new ContainerException($"{TypeNames.Of(type)} has no public constructor for the container to call");
        var best = ctors[0];
        bool tie = false;
        for (int i = 1; i < ctors.Length; i++)
        {
            int n = ctors[i].GetParameters().Length, b = best.GetParameters().Length;
            if (n > b) { best = ctors[i]; tie = false; }
            else if (n == b) tie = true;
        }
        if (tie) throw new ContainerException($"{TypeNames.Of(type)} has two public constructors with the most parameters; the container cannot choose");
        return best;
    }
}
