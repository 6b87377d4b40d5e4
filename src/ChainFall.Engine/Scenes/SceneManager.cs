using System.Collections;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Scenes;

/// <summary>
/// Builds a scene's content. It may return a routine whose steps spread the build over several frames
/// (yield null for the next frame) and may set the operation's progress; returning null finishes at once.
/// </summary>
public delegate IEnumerator? SceneBuilder(Scene scene, SceneLoadOperation operation);

/// <summary>Registered scene builders and the scenes loaded from them.</summary>
public sealed class SceneManager
{
    private readonly GameRuntime _runtime;
    private readonly Dictionary<string, SceneBuilder> _builders = new(StringComparer.Ordinal);
    private readonly List<Scene> _scenes = new();
    private readonly List<(SceneLoadOperation op, SceneBuilder builder, IEnumerator? steps)> _loading = new();

    internal SceneManager(GameRuntime runtime) => _runtime = runtime;

    public IReadOnlyList<Scene> Scenes => _scenes;

    /// <summary>Raised when a scene finished loading.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Makes a scene loadable by name.</summary>
    public void Register(string name, SceneBuilder builder) => _builders[name] = builder;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>An empty scene, loaded at once; used for the first scene of a run and by tests.</summary>
    public Scene CreateScene(string name)
    {
        var s = new Scene(_runtime, name) { IsLoaded = true, LoadedAt = _runtime.Time.Time };
        _scenes.Add(s);
        return s;
    }

    /// <summary>
    /// Starts loading a registered scene beside the loaded ones. Building begins in the next frame;
    /// the operation is done when the builder has finished.
    /// </summary>
    public SceneLoadOperation LoadAdditiveAsync(string name)
    {
        if (!_builders.TryGetValue(name, out var builder))
            throw new ArgumentException($"no scene named '{name}' is registered");
        var scene = new Scene(_runtime, name);
        _scenes.Add(scene);
        var op = new SceneLoadOperation(scene);
        _loading.Add((op, builder, null));
        return op;
    }

    public Scene? GetScene(string name)
    {
        foreach (var s in _scenes) if (s.Name == name) return s;
        return null;
    }

    /// <summary>Destroys a scene's objects and forgets the scene.</summary>
    public void Unload(Scene scene)
    {
        for (int i = scene.RootObjects.Count - 1; i >= 0; i--) GameObject.DestroyImmediate(scene.RootObjects[i]);
        scene.IsLive = false;
        _scenes.Remove(scene);
    }

    internal void Advance()
    {
        for (int i = 0; i < _loading.Count; i++)
        {
            var (op, builder, steps) = _loading[i];
            var previous = _runtime.ActiveScene;
            // Objects created without a parent while building belong to the scene being built.
            _runtime.ActiveScene = op.Scene;
            bool done;
            try
            {
                if (steps is null)
                {
                    steps = builder(op.Scene, op);
                    _loading[i] = (op, builder, steps);
                }
                done = steps is null || !steps.MoveNext();
            }
            finally { _runtime.ActiveScene = previous; }
            if (done) { _loading.RemoveAt(i--); Finish(op); }
        }
    }

    private void Finish(SceneLoadOperation op)
    {
        op.Scene.IsLoaded = true;
        op.Scene.LoadedAt = _runtime.Time.Time;
        op.Complete();
        SceneLoaded?.Invoke(op.Scene);
    }
}
