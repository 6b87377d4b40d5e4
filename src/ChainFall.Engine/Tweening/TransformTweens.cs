using System.Numerics;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Tweening;

/// <summary>Tweens of a transform's pose; the transform is their target, so killing by it stops them.</summary>
public static class TransformTweens
{
    /// <summary>Moves to a world position.</summary>
    public static Tween MoveTo(this Transform transform, Vector3 position, float duration) =>
        Tweens.To(RuntimeOf(transform), transform, static t => t.Position, static (t, v) => t.Position = v, position, duration);

    /// <summary>Moves to a position relative to the parent.</summary>
    public static Tween MoveLocalTo(this Transform transform, Vector3 localPosition, float duration) =>
        Tweens.To(RuntimeOf(transform), transform, static t => t.LocalPosition, static (t, v) => t.LocalPosition = v, localPosition, duration);

    /// <summary>Scales the local scale to <paramref name="scale"/>.</summary>
    public static Tween ScaleTo(this Transform transform, Vector3 scale, float duration) =>
        Tweens.To(RuntimeOf(transform), transform, static t => t.LocalScale, static (t, v) => t.LocalScale = v, scale, duration);

    /// <summary>Scales the local scale to <paramref name="scale"/> on every axis.</summary>
    public static Tween ScaleTo(this Transform transform, float scale, float duration) =>
        transform.ScaleTo(new Vector3(scale), duration);

    /// <summary>Turns to a world rotation along the shorter arc.</summary>
    public static Tween RotateTo(this Transform transform, Quaternion rotation, float duration) =>
        Tweens.To(RuntimeOf(transform), transform, static t => t.Rotation, static (t, v) => t.Rotation = v, rotation, duration);

    /// <summary>Turns to a rotation relative to the parent along the shorter arc.</summary>
    public static Tween RotateLocalTo(this Transform transform, Quaternion localRotation, float duration) =>
        Tweens.To(RuntimeOf(transform), transform, static t => t.LocalRotation, static (t, v) => t.LocalRotation = v, localRotation, duration);

    /// <summary>Ends every tween on this transform, completing each first when asked. Returns how many were ended.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) =>
        TweenRunner.Of(RuntimeOf(transform)).Kill(transform, complete);

    private static GameRuntime RuntimeOf(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.GameObject.Runtime;
    }
}
