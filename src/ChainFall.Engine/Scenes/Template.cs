using System.Numerics;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Scenes;

/// <summary>
/// A named recipe for a scene object, built in code. Instantiating runs the recipe on a fresh root
/// object named after the template followed by "(Clone)"; the recipe sets the root's local placement,
/// adds children and components. Nothing under the new object wakes until the recipe has finished.
/// </summary>
public class Template
{
    private readonly Action<GameObject> _build;

    public Template(string name, Action<GameObject> build, bool startsActive = true)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a template needs a name", nameof(name));
        Name = name;
        _build = build;
        StartsActive = startsActive;
    }

    public string Name { get; }
    /// <summary>Whether new instances are active; pooled objects start inactive.</summary>
    public bool StartsActive { get; }

    /// <summary>A new instance under <paramref name="parent"/> (or at the root of the active scene) keeping the recipe's local placement.</summary>
    public GameObject Instantiate(Transform? parent = null, Scene? scene = null) => Build(parent, scene, StartsActive);

    /// <summary>A new instance that is inactive whatever the template says: nothing of it has woken yet.</summary>
    internal GameObject InstantiateAsleep(Transform? parent) => Build(parent, null, active: false);

    private GameObject Build(Transform? parent, Scene? scene, bool active)
    {
        var go = new GameObject(Name + "(Clone)", parent, scene);
        go.BeginBuild();
        try { _build(go); }
        finally
        {
            if (!active) go.SetActive(false);
            go.EndBuild();
        }
        return go;
    }

    /// <summary>A new instance placed at a world position and rotation.</summary>
    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null, Scene? scene = null)
    {
        var go = new GameObject(Name + "(Clone)", parent, scene);
        go.BeginBuild();
        try
        {
            _build(go);
            go.Transform.SetPositionAndRotation(position, rotation);
        }
        finally
        {
            if (!StartsActive) go.SetActive(false);
            go.EndBuild();
        }
        return go;
    }

    public override string ToString() => $"Template({Name})";
}

/// <summary>A template whose root carries a component of type T, which instantiation returns.</summary>
public sealed class Template<T> : Template where T : class
{
    public Template(string name, Action<GameObject> build, bool startsActive = true) : base(name, build, startsActive) { }

    public new T Instantiate(Transform? parent = null, Scene? scene = null) => Component(base.Instantiate(parent, scene));

    public new T Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null, Scene? scene = null) =>
        Component(base.Instantiate(position, rotation, parent, scene));

    /// <summary>The untyped instance, for callers that need the object itself.</summary>
    public GameObject InstantiateObject(Transform? parent = null) => base.Instantiate(parent);

    private T Component(GameObject go) =>
        go.GetComponent<T>() ?? throw new InvalidOperationException($"template '{Name}' built no {typeof(T).Name} on its root");
}
