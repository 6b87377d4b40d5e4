using System.Numerics;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Input;

/// <summary>What the pointer hit in the 3D scene.</summary>
public readonly record struct ScenePick(GameObject GameObject, Vector3 Point, float Distance);

/// <summary>
/// Finds the scene object under a screen point (a ray from the game camera into the physics world,
/// trigger colliders included). Pointer events that no UI element takes go to what it finds.
/// </summary>
public interface IScenePicker
{
    /// <summary>The nearest scene object under <paramref name="screenPosition"/> (pixels, origin bottom-left, y up).</summary>
    bool TryPick(Vector2 screenPosition, out ScenePick pick);
}

/// <summary>Finds the UI element under a screen point: the topmost raycast target.</summary>
public interface IUiRaycaster
{
    /// <summary>The topmost UI element under <paramref name="screenPosition"/>, or null.</summary>
    GameObject? Raycast(Vector2 screenPosition);
}
