using System.Runtime.CompilerServices;
using ChainFall.Engine.Core;
using ChainFall.Engine.Scenes;

namespace ChainFall.Engine.Container;

/// <summary>
/// Keeps a scene's objects asleep while the scene is built, so that the scope built for it injects
/// every component through Init before any of them wakes (Awake, OnEnable). A scope built on a held
/// scene releases it after injection and before its initialise hooks run.
/// </summary>
public static class SceneWake
{
    private static readonly ConditionalWeakTable<Scene, object> Held = new();

    /// <summary>Objects created in <paramref name="scene"/> from now on stay asleep until <see cref="Release"/>.</summary>
    public static void Hold(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (IsHeld(scene)) return;
        if (!scene.IsLive) throw new InvalidOperationException($"scene '{scene.Name}' has been unloaded");
        scene.IsLive = false;
        Held.Add(scene, scene);
    }

    public static bool IsHeld(Scene scene) => Held.TryGetValue(scene, out _);

    /// <summary>Wakes the scene's objects, in hierarchy order.</summary>
    public static void Release(Scene scene)
    {
        if (!Held.Remove(scene)) return;
        bool stillLoaded = false;
        foreach (var s in scene.Runtime.Scenes.Scenes) if (s == scene) stillLoaded = true;
        if (!stillLoaded) return;
        scene.IsLive = true;
        var roots = new List<GameObject>(scene.RootObjects);
        foreach (var root in roots) root.RefreshActive();
    }
}
