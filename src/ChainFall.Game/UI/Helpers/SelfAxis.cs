using System.Numerics;
using ChainFall.Engine.Core;

namespace ChainFall.Game.UI.Helpers;

/// <summary>
/// Turns an object about the axis whose components are those of its world-space up direction, taken in
/// its own frame: for an object standing upright, its own up axis.
/// </summary>
internal static class SelfAxis
{
    public static void TurnAboutUp(Transform transform, float degrees)
    {
        var axis = transform.Up;
        if (axis.LengthSquared() < 1e-12f) return;
        transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
    }
}
