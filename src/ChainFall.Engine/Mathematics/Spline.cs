using System.Numerics;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Mathematics;

/// <summary>
/// A <see cref="CubicSpline"/> drawn in a scene: its control points are in the object's local space and
/// move, turn and scale with it; every answer is in world space (lengths and distances by the object's
/// mean scale, which is exact for the evenly scaled objects designers draw with). The curve generator of the authoring
/// scene lays dominoes along it.
/// </summary>
public sealed class Spline : Component
{
    /// <summary>The curve in the object's local space.</summary>
    public CubicSpline Curve { get; } = new();

    /// <summary>The world point at normalised position <paramref name="t"/> (0..1).</summary>
    public Vector3 GetPoint(float t) => Transform.TransformPoint(Curve.GetPoint(t));

    /// <summary>The world length of the curve between two normalised positions, measured in <paramref name="accuracy"/> straight pieces.</summary>
    public float ApproximateLength(float from = 0f, float to = 1f, int accuracy = 100) =>
        Curve.ApproximateLength(from, to, accuracy) * WorldUnitsPerLocalUnit();

    /// <summary>
    /// Moves <paramref name="t"/> on until the world point has moved about <paramref name="distance"/> world
    /// units, and returns the new world point (see <see cref="CubicSpline.Advance"/>).
    /// </summary>
    public Vector3 Advance(ref float t, float distance, int accuracy = 3)
    {
        // The curve walks in local units: a scaled object walks a scaled distance.
        float scale = WorldUnitsPerLocalUnit();
        return Transform.TransformPoint(Curve.Advance(ref t, scale > 0f ? distance / scale : 0f, accuracy));
    }

    // The object's scale along the curve; objects scaled unevenly are measured by their mean scale.
    private float WorldUnitsPerLocalUnit()
    {
        var s = Transform.LossyScale;
        return (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;
    }
}
