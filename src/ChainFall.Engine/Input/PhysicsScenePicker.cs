using System.Numerics;
using ChainFall.Engine.Physics;
using ChainFall.Engine.Rendering;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Input;

/// <summary>
/// Finds the scene object under the pointer: a ray from the camera through the screen point, cast into
/// the runtime's physics world with trigger colliders included (the waiting ball is grabbed by its
/// enlarged trigger). Uses <see cref="Camera"/> when set, else the runtime's main camera.
/// </summary>
public sealed class PhysicsScenePicker : IScenePicker
{
    private readonly GameRuntime _runtime;

    public PhysicsScenePicker(GameRuntime runtime) => _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));

    /// <summary>Makes a picker and gives it to the runtime's pointer.</summary>
    public static PhysicsScenePicker Install(GameRuntime runtime)
    {
        var picker = new PhysicsScenePicker(runtime);
        PointerInput.For(runtime).ScenePicker = picker;
        return picker;
    }

    /// <summary>The camera rays start from; the main camera when null.</summary>
    public Camera? Camera { get; set; }

    /// <summary>Layers the pointer can hit.</summary>
    public int LayerMask { get; set; } = Layers.AllMask;

    public bool TryPick(Vector2 screenPosition, out ScenePick pick)
    {
        pick = default;
        var camera = Camera ?? Camera.MainOf(_runtime);
        var world = _runtime.GetService<PhysicsWorld>();
        if (camera is null || !camera.IsActiveAndEnabled || world is null || world.IsDisposed) return false;

        var ray = camera.ScreenPointToRay(screenPosition);
        bool triggers = world.QueriesHitTriggers;
        world.QueriesHitTriggers = true;
        bool hit;
        RaycastHit result;
        try { hit = world.Raycast(ray.Origin, ray.Direction, out result, camera.FarClipPlane, LayerMask); }
        finally { world.QueriesHitTriggers = triggers; }
        if (!hit) return false;
        pick = new ScenePick(result.Collider.GameObject, result.Point, result.Distance);
        return true;
    }
}
