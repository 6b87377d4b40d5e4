using System.Numerics;
using ChainFall.Engine.Scenes;

namespace ChainFall.Engine.Core;

/// <summary>
/// A scene object: a name, a tag, a layer, a transform and components. Active in itself and in the
/// hierarchy; destroyed at the end of the frame by <see cref="Destroy(GameObject)"/> or at once by
/// <see cref="DestroyImmediate(GameObject)"/>.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private int _buildDepth;

    /// <summary>A new active object at the root of the current runtime's active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, null, null) { }

    /// <summary>A new active object under <paramref name="parent"/>, or at the root of <paramref name="scene"/>.</summary>
    public GameObject(string name, Transform? parent, Scene? scene = null)
    {
        Name = name;
        Transform = new Transform(this);
        Scene = parent?.GameObject.Scene ?? scene ?? GameRuntime.RequireCurrent().ActiveScene;
        Runtime = Scene.Runtime;
        if (parent is null) Scene.AddRoot(this);
        else Transform.SetParent(parent, false);
        RefreshActive();
    }

    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    /// <summary>The layer number, 0..31; see <see cref="Layers"/>.</summary>
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene Scene { get; private set; }
    public GameRuntime Runtime { get; }
    public bool IsDestroyed { get; private set; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public IReadOnlyList<Component> Components => _components;
    // The list itself, for the engine's loops that run for every contact: no interface call per element.
    internal List<Component> ComponentList => _components;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Activates or deactivates the object; its descendants follow in the hierarchy.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActive();
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add {c.GetType().Name} to destroyed object '{Name}'");
        c.Attach(this);
        _components.Add(c);
        if (_activeInHierarchy)
        {
            c.RunAwake();
            if (_activeInHierarchy && c.Enabled) c.EnableNow();
        }
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    /// <summary>The first component of type T on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of type T on this object and its descendants, in hierarchy order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---- destruction ----

    /// <summary>Destroys the object and its descendants at the end of the frame.</summary>
    public static void Destroy(GameObject? go)
    {
        if (go is null || go.IsDestroyed) return;
        go.Runtime.QueueDestroy(go);
    }

    /// <summary>Removes a component at the end of the frame.</summary>
    public static void Destroy(Component? c)
    {
        if (c is null || c.IsDestroyed) return;
        c.Runtime.QueueDestroy(c);
    }

    /// <summary>Destroys the object and its descendants now.</summary>
    public static void DestroyImmediate(GameObject? go)
    {
        if (go is null || go.IsDestroyed) return;
        go.DestroyTree();
        go.Transform.SetParent(null, false);
        go.Scene.RemoveRoot(go);
    }

    /// <summary>Removes a component now.</summary>
    public static void DestroyImmediate(Component? c)
    {
        if (c is null || c.IsDestroyed) return;
        var go = c.GameObject;
        c.DisableNow();
        c.MarkDestroyed();
        go._components.Remove(c);
        if (!c.IsAwake) return;
        try { c.OnDestroy(); }
        catch (Exception e) { go.Runtime.Faults.Report(c, nameof(Component.OnDestroy), e); }
    }

    /// <summary>True when <paramref name="go"/> is set and not destroyed.</summary>
    public static bool IsAlive(GameObject? go) => go is not null && !go.IsDestroyed;

    private void DestroyTree()
    {
        if (_activeInHierarchy) SetHierarchyActive(false);
        // Snapshots again: an OnDestroy that destroys a sibling must not make another escape.
        using (var children = new ListSnapshot<Transform>(Transform.ChildList))
        {
            for (int i = children.Count - 1; i >= 0; i--)
                if (!children[i].GameObject.IsDestroyed) children[i].GameObject.DestroyTree();
        }

        IsDestroyed = true;
        using var components = new ListSnapshot<Component>(_components);
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            c.MarkDestroyed();
            if (!c.IsAwake) continue;
            // The rest of the tree is destroyed even when one OnDestroy throws.
            try { c.OnDestroy(); }
            catch (Exception e) { Runtime.Faults.Report(c, nameof(Component.OnDestroy), e); }
        }
    }

    // ---- templates ----

    /// <summary>Creates an instance of <paramref name="template"/> under <paramref name="parent"/> keeping the template's local placement.</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null) => template.Instantiate(parent);

    /// <summary>Creates an instance of <paramref name="template"/> at a world position and rotation.</summary>
    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        template.Instantiate(position, rotation, parent);

    /// <summary>
    /// A copy of a live scene object with its children and components, under <paramref name="parent"/>
    /// (or at the root of the active scene), keeping the original's local placement. The copy is named
    /// after the original followed by "(Clone)" and wakes like a template instance once it is complete.
    /// Each component is a new instance of the same type with the original's field values; references to
    /// objects and components inside the original point to their copies, other references are shared,
    /// collections are copied, and event handlers are not carried over.
    /// </summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null) => ObjectCloner.Clone(original, parent, null, null);

    /// <summary>A copy of a live scene object placed at a world position and rotation.</summary>
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCloner.Clone(original, parent, position, rotation);

    /// <summary>A copy of the object <paramref name="original"/> is on; returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        var copy = ObjectCloner.Clone(original.GameObject, parent, null, null);
        // The copy holds the living components in the same order.
        int index = 0;
        foreach (var c in original.GameObject._components)
        {
            if (c == original) break;
            if (!c.IsDestroyed) index++;
        }
        return (T)copy._components[index];
    }

    // ---- activation ----

    /// <summary>While building (a template being filled), nothing under the object wakes.</summary>
    internal void BeginBuild() { _buildDepth++; RefreshActive(); }
    internal void EndBuild() { _buildDepth--; RefreshActive(); }

    internal void OnParentChanged(Transform? oldParent)
    {
        var newScene = Transform.Parent?.GameObject.Scene ?? Scene;
        if (oldParent is null && Transform.Parent is not null) Scene.RemoveRoot(this);
        if (newScene != Scene) MoveToScene(newScene);
        if (Transform.Parent is null && oldParent is not null && !IsDestroyed) Scene.AddRoot(this);
        RefreshActive();
    }

    private void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (var c in Transform.ChildList) c.GameObject.MoveToScene(scene);
    }

    internal void RefreshActive()
    {
        if (IsDestroyed) return;
        var parent = Transform.Parent?.GameObject;
        bool should = _activeSelf && _buildDepth == 0 && (parent is null || parent._activeInHierarchy) && Scene.IsLive;
        if (should != _activeInHierarchy) SetHierarchyActive(should);
    }

    private void SetHierarchyActive(bool active)
    {
        _activeInHierarchy = active;
        // Walk snapshots: a hook that adds a component (woken by AddComponent itself), destroys one or
        // detaches a child must not make the walk run a hook twice or skip a sibling.
        using (var components = new ListSnapshot<Component>(_components))
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (_activeInHierarchy != active) return; // a hook switched us back; that call did the rest
                var c = components[i];
                if (c.IsDestroyed || c.GameObject != this) continue;
                if (active)
                {
                    c.RunAwake();
                    if (_activeInHierarchy && c.Enabled) c.EnableNow();
                }
                else
                {
                    c.StopAllRoutines();
                    c.DisableNow();
                }
            }
        }

        using var children = new ListSnapshot<Transform>(Transform.ChildList);
        for (int i = 0; i < children.Count; i++)
        {
            if (_activeInHierarchy != active) return;
            var child = children[i].GameObject;
            if (child.IsDestroyed || child.Transform.Parent != Transform) continue;
            bool childShould = active && child._activeSelf && child._buildDepth == 0;
            if (childShould != child._activeInHierarchy) child.SetHierarchyActive(childShould);
        }
    }

    public override string ToString() => $"GameObject({Name})";
}
