using System.Numerics;

namespace ChainFall.Engine.Mathematics;

/// <summary>
/// A smooth curve through control points (a Catmull-Rom spline: one cubic piece between each two
/// neighbouring points, with tangents from the points around them). The normalised position t runs
/// from 0 at the first point to 1 at the last, each piece taking an equal share of it, so t runs evenly
/// along the curve only where the points are evenly spaced. Used by the authoring tools to lay dominoes
/// along a drawn line; <see cref="Spline"/> puts one in a scene.
/// </summary>
public sealed class CubicSpline
{
    private readonly List<Vector3> _points = new();

    public CubicSpline() { }

    public CubicSpline(IEnumerable<Vector3> points)
    {
        foreach (var p in points) Add(p);
    }

    public IReadOnlyList<Vector3> Points => _points;

    /// <summary>Appends a control point; refuses one that is not finite.</summary>
    public void Add(Vector3 point)
    {
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z))
            throw new ArgumentException($"spline control point {_points.Count} must be finite, got {point}", nameof(point));
        _points.Add(point);
    }

    public void Clear() => _points.Clear();

    /// <summary>The point at normalised position <paramref name="t"/>, clamped to 0..1.</summary>
    public Vector3 GetPoint(float t)
    {
        RequirePoints();
        if (_points.Count == 1) return _points[0];
        int pieces = _points.Count - 1;
        float scaled = Math.Clamp(float.IsNaN(t) ? 0f : t, 0f, 1f) * pieces;
        if (scaled >= pieces) return _points[^1];
        int i = (int)scaled;
        float u = scaled - i;
        if (u == 0f) return _points[i];
        // Beyond the ends the missing neighbour is mirrored, so the curve leaves its end points straight.
        var p1 = _points[i];
        var p2 = _points[i + 1];
        var p0 = i > 0 ? _points[i - 1] : 2f * p1 - p2;
        var p3 = i + 2 < _points.Count ? _points[i + 2] : 2f * p2 - p1;
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    /// <summary>
    /// The length of the curve between normalised positions <paramref name="from"/> and <paramref name="to"/>,
    /// measured along <paramref name="accuracy"/> straight pieces (more is closer to the true length).
    /// </summary>
    public float ApproximateLength(float from = 0f, float to = 1f, int accuracy = 100)
    {
        if (accuracy < 1) throw new ArgumentOutOfRangeException(nameof(accuracy), accuracy, "spline length accuracy must be 1 or more");
        RequirePoints();
        from = Math.Clamp(from, 0f, 1f);
        to = Math.Clamp(to, 0f, 1f);
        if (to <= from) return 0f;
        float length = 0f;
        var previous = GetPoint(from);
        for (int k = 1; k <= accuracy; k++)
        {
            var next = GetPoint(from + (to - from) * k / accuracy);
            length += Vector3.Distance(previous, next);
            previous = next;
        }
        return length;
    }

    /// <summary>
    /// Moves <paramref name="t"/> on along the curve until the point has moved about <paramref name="distance"/>
    /// world units in a straight line from where it was, and returns the new point. <paramref name="accuracy"/>
    /// is the number of corrections made to the first estimate. The walk stops at the end of the curve
    /// (t = 1); a positive distance always moves t on, so a walk in steps reaches the end.
    /// </summary>
    public Vector3 Advance(ref float t, float distance, int accuracy = 3)
    {
        if (!float.IsFinite(distance) || distance < 0f)
            throw new ArgumentOutOfRangeException(nameof(distance), distance, "spline advance distance must be finite and not negative");
        if (accuracy < 0) throw new ArgumentOutOfRangeException(nameof(accuracy), accuracy, "spline advance accuracy must be 0 or more");
        RequirePoints();
        t = Math.Clamp(float.IsNaN(t) ? 0f : t, 0f, 1f);
        var start = GetPoint(t);
        if (distance == 0f || t >= 1f) return start;
        // No point of what is left lies further than its length: the walk ends at the end.
        if (ApproximateLength(t, 1f, 16) <= distance)
        {
            t = 1f;
            return GetPoint(1f);
        }

        // First estimate from the local speed of the curve, then secant corrections on the straight distance.
        const float probe = 1e-3f;
        float speed = Vector3.Distance(start, GetPoint(Math.Min(1f, t + probe))) / Math.Min(probe, 1f - t);
        float guess = speed > 1e-6f ? distance / speed : MinimumStep;
        float lowT = t, low = 0f;
        float highT = Math.Min(1f, t + guess), high = Vector3.Distance(start, GetPoint(highT));
        for (int i = 0; i < accuracy && MathF.Abs(high - distance) > distance * 1e-4f; i++)
        {
            float slope = (high - low) / (highT - lowT);
            float nextT = slope > 1e-6f ? highT + (distance - high) / slope : highT + MinimumStep;
            // Near the end t + the least step can pass 1: the walk then ends at the end.
            nextT = Math.Clamp(nextT, Math.Min(1f, t + MinimumStep), 1f);
            lowT = highT; low = high;
            highT = nextT; high = Vector3.Distance(start, GetPoint(highT));
        }
        t = Math.Max(highT, Math.Min(1f, t + MinimumStep));
        return GetPoint(t);
    }

    // The least a positive advance moves t, so that a walk over a piece of zero length still ends.
    private const float MinimumStep = 1e-5f;

    private void RequirePoints()
    {
        if (_points.Count == 0) throw new InvalidOperationException("the spline has no control points");
    }
}
