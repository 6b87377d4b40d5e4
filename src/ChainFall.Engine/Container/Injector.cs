using System.Collections.Concurrent;
using System.Reflection;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Container;

/// <summary>
/// Finds and calls the injection methods of a type: instance methods named Init, public or not, with
/// at least one parameter, base classes first. A parameterless Init is left for the game to call.
/// </summary>
internal static class Injector
{
    private static readonly ConcurrentDictionary<Type, MethodInfo[]> InitMethodsByType = new();
    private static readonly ConcurrentDictionary<Type, ConstructorInfo> ConstructorByType = new();

    public static bool HasInitMethods(Type type) => InitMethods(type).Length > 0;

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
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != "Init" || m.IsGenericMethodDefinition || m.GetParameters().Length == 0) continue;
                // An override is reached through its base definition, which dispatches to it.
                if (m.GetBaseDefinition() != m) continue;
                found.Add(m);
            }
        }
        return found.ToArray();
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
