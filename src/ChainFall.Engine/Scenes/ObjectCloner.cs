using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using ChainFall.Engine.Rendering;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Scenes;

/// <summary>
/// Copies a live scene object with its children and components (see
/// <see cref="GameObject.Instantiate(GameObject, Transform?)"/>). The copy is built asleep and wakes
/// like a template instance once it is complete.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> CopiedFields = new();
    private static readonly Assembly EngineAssembly = typeof(Component).Assembly;

    public static GameObject Clone(GameObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new InvalidOperationException($"cannot copy '{original.Name}': it has been destroyed");

        var copy = new GameObject(original.Name + "(Clone)", parent, parent is null ? original.Runtime.ActiveScene : null);
        copy.BeginBuild();
        try
        {
            // Objects first, so that a component referring to any object of the copy finds its counterpart.
            var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            var pairs = new List<(GameObject from, GameObject to)>();
            CopyObject(original, copy, map, pairs);
            foreach (var (from, to) in pairs) AddComponents(from, to, map);
            foreach (var (from, _) in pairs)
                foreach (var c in from.Components)
                    if (!c.IsDestroyed) CopyFields(c, (Component)map[c], map);
            if (position is { } p && rotation is { } r) copy.Transform.SetPositionAndRotation(p, r);
            if (!original.ActiveSelf) copy.SetActive(false);
        }
        finally { copy.EndBuild(); }
        return copy;
    }

    private static void CopyObject(GameObject from, GameObject to, Dictionary<object, object> map, List<(GameObject, GameObject)> pairs)
    {
        to.Tag = from.Tag;
        to.Layer = from.Layer;
        var ft = from.Transform;
        to.Transform.SetLocalPositionAndRotation(ft.LocalPosition, ft.LocalRotation);
        to.Transform.LocalScale = ft.LocalScale;
        map[from] = to;
        map[ft] = to.Transform;
        pairs.Add((from, to));
        for (int i = 0; i < ft.ChildCount; i++)
        {
            var child = ft.GetChild(i).GameObject;
            if (child.IsDestroyed) continue;
            var childCopy = new GameObject(child.Name, to.Transform);
            if (!child.ActiveSelf) childCopy.SetActive(false);
            CopyObject(child, childCopy, map, pairs);
        }
    }

    private static void AddComponents(GameObject from, GameObject to, Dictionary<object, object> map)
    {
        foreach (var c in from.Components)
        {
            if (c.IsDestroyed) continue;
            var type = c.GetType();
            var made = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                ?? throw new InvalidOperationException($"cannot copy '{from.Name}': {type.Name} has no constructor without parameters");
            var copy = to.AddComponent((Component)made.Invoke(null));
            copy.Enabled = c.Enabled;
            map[c] = copy;
        }
    }

    private static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var field in CopiedFields.GetOrAdd(from.GetType(), FieldsToCopy))
        {
            var value = field.GetValue(from);
            var own = field.GetValue(to);
            var copied = CopyValue(value, own, map);
            // A read-only field holds what the object made for itself (a set of overrides, a scratch
            // buffer): the copy keeps its own unless the value is a collection, which is filled above.
            if (field.IsInitOnly && own is not null && !field.FieldType.IsValueType && !ReferenceEquals(copied, own)
                && value is not (GameObject or Transform or Component)) continue;
            field.SetValue(to, copied);
        }
        // A renderer's overrides live in a set it owns, and a copy shares the material until it asks for its own.
        if (from is Renderer fromRenderer && to is Renderer toRenderer)
        {
            var block = new MaterialPropertyBlock();
            fromRenderer.GetPropertyBlock(block);
            toRenderer.SetPropertyBlock(fromRenderer.HasPropertyBlock ? block : null);
            toRenderer.SharedMaterial = fromRenderer.SharedMaterial;
        }
    }

    private static object? CopyValue(object? value, object? own, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case GameObject or Transform or Component: return map.TryGetValue(value, out var counterpart) ? counterpart : value;
            case string: return value;
            case Array array when array.Rank == 1:
            {
                var copy = own is Array mine && mine.GetType() == array.GetType() && mine.Length == array.Length
                    ? mine
                    : Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++) copy.SetValue(Remap(array.GetValue(i), map), i);
                return copy;
            }
        }
        var collection = CollectionOf(value.GetType());
        if (collection is null) return value; // shared: materials, meshes, templates, settings, services
        // The copy fills a collection of its own: the one its constructor made, else a new one.
        var target = own is not null && own.GetType() == value.GetType() ? own : Activator.CreateInstance(value.GetType());
        if (target is null) return value;
        collection.Clear.Invoke(target, null);
        foreach (var item in (IEnumerable)value) collection.Add.Invoke(target, new[] { RemapItem(item, map) });
        return target;
    }

    private static object? Remap(object? value, Dictionary<object, object> map) =>
        value is not null && map.TryGetValue(value, out var counterpart) ? counterpart : value;

    // Dictionary entries remap their keys and values.
    private static object? RemapItem(object? item, Dictionary<object, object> map)
    {
        if (item is null) return null;
        var type = item.GetType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(KeyValuePair<,>))
        {
            var key = Remap(type.GetProperty("Key")!.GetValue(item), map);
            var val = Remap(type.GetProperty("Value")!.GetValue(item), map);
            return Activator.CreateInstance(type, key, val);
        }
        return Remap(item, map);
    }

    private sealed record CollectionMethods(MethodInfo Clear, MethodInfo Add);

    private static readonly ConcurrentDictionary<Type, CollectionMethods?> Collections = new();

    private static CollectionMethods? CollectionOf(Type type) => Collections.GetOrAdd(type, static t =>
    {
        var face = t.GetInterfaces().FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>));
        if (face is null || t.GetConstructor(Type.EmptyTypes) is null) return null;
        return new CollectionMethods(face.GetMethod(nameof(ICollection<int>.Clear))!, face.GetMethod(nameof(ICollection<int>.Add))!);
    });

    /// <summary>
    /// The fields a copy takes over: every instance field below <see cref="Component"/>, except event
    /// handlers and callbacks (the copy subscribes for itself), fields marked [NonSerialized], and the
    /// engine's own bookkeeping (its internal fields: a physics body, a slot in a draw list).
    /// </summary>
    private static FieldInfo[] FieldsToCopy(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (t.Assembly == EngineAssembly && (f.IsAssembly || f.IsFamilyAndAssembly)) continue;
                fields.Add(f);
            }
        }
        return fields.ToArray();
    }
}
